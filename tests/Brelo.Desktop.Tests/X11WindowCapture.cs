/*
 * Captures a window's pixels through Xlib for the desktop window tests. CaptureRgb opens its own
 * connection to the named display, fetches the area as an XImage, reads that native struct by
 * fixed offsets and repacks its 32-bit pixels into tightly packed RGB. Nested finally blocks
 * release the image struct first and close the connection last, since the image is obtained
 * through that connection.
 */
using System.Runtime.InteropServices;

namespace Brelo.Desktop.Tests;

/// <summary>Reads the pixels of a window on an X display (24-bit visual), for screenshots taken while the app runs.</summary>
internal static partial class X11WindowCapture
{
    private const int ZPixmap = 2;
    /// <summary>
    /// Every bit set, so no colour plane is masked out of the returned pixels.
    /// </summary>
    private const ulong AllPlanes = ulong.MaxValue;

    /// <summary>The window's top-left <paramref name="width"/> x <paramref name="height"/> pixels as RGB rows.</summary>
    public static byte[] CaptureRgb(string display, ulong window, int width, int height)
    {
        var handle = XOpenDisplay(display);
        if (handle == 0)
        {
            throw new InvalidOperationException($"Écran X {display} injoignable.");
        }
        try
        {
            var image = XGetImage(handle, window, 0, 0, (uint)width, (uint)height, AllPlanes, ZPixmap);
            if (image == 0)
            {
                throw new InvalidOperationException("XGetImage a échoué.");
            }
            try
            {
                // struct XImage on 64-bit: data at 16, bytes_per_line at 44, bits_per_pixel at 48.
                var data = Marshal.ReadIntPtr(image, 16);
                var stride = Marshal.ReadInt32(image, 44);
                var bitsPerPixel = Marshal.ReadInt32(image, 48);
                if (bitsPerPixel != 32)
                {
                    throw new InvalidOperationException($"Format de pixels inattendu : {bitsPerPixel} bits.");
                }
                // One buffer serves all rows. It is sized by the stride, not by width * 4, because
                // X may pad the end of each row.
                var row = new byte[stride];
                var rgb = new byte[width * height * 3];
                for (var y = 0; y < height; y++)
                {
                    Marshal.Copy(data + (y * stride), row, 0, stride);
                    // Four source bytes become three. With width 1024, pixel x = 5, y = 2 reads
                    // row bytes 20 to 22 and writes from index (2 * 1024 + 5) * 3 = 6159; byte 23
                    // is dropped.
                    for (var x = 0; x < width; x++)
                    {
                        // Little-endian 0x00RRGGBB: blue first.
                        rgb[((y * width) + x) * 3] = row[(x * 4) + 2];
                        rgb[(((y * width) + x) * 3) + 1] = row[(x * 4) + 1];
                        rgb[(((y * width) + x) * 3) + 2] = row[x * 4];
                    }
                }
                XFree(data);
                return rgb;
            }
            finally
            {
                XFree(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(handle);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>
    /// Window ids and plane masks are C unsigned long, 64 bits wide on 64-bit Linux, hence ulong.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
