using System.Runtime.InteropServices;

namespace Brelo.Desktop;

/// <summary>
/// The active keyboard layout of the X display, read on a connection of its own: the keysym each key types unshifted
/// in the current group. Unavailable (none) without libX11 or an X display.
/// </summary>
internal sealed partial class X11Keymap : IDisposable
{
    private const string Library = "libX11.so.6";
    private const uint UseCoreKeyboard = 0x100;

    // Large enough for an XEvent and an XkbStateRec on 64 bits.
    private const int EventSize = 192;
    private const int StateSize = 32;

    private nint display;

    private X11Keymap(nint display)
    {
        this.display = display;
    }

    /// <summary>A connection to the display named by DISPLAY, or none when there is no X display or no libX11.</summary>
    public static X11Keymap? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            var opened = XOpenDisplay(0);
            return opened == 0 ? null : new X11Keymap(opened);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The keysym lookup of the layout as it stands now (its current group), for one poll's keys. Events that tell of a
    /// new keyboard map are read first, so that a layout changed while the window runs is seen.
    /// </summary>
    public unsafe Func<byte, ulong> Lookup()
    {
        ObjectDisposedException.ThrowIf(display == 0, this);
        var buffer = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
        }
        var state = stackalloc byte[StateSize];
        // The group is the record's first byte.
        int group = XkbGetState(display, UseCoreKeyboard, state) == 0 ? state[0] : 0;
        var connection = display;
        return keycode => XkbKeycodeToKeysym(connection, keycode, group, 0);
    }

    /// <summary>Closes the connection.</summary>
    public void Dispose()
    {
        if (display != 0)
        {
            _ = XCloseDisplay(display);
            display = 0;
        }
    }

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    private static partial int XPending(nint display);

    [LibraryImport(Library)]
    private static unsafe partial int XNextEvent(nint display, byte* e);

    [LibraryImport(Library)]
    private static unsafe partial int XkbGetState(nint display, uint deviceSpec, byte* state);

    [LibraryImport(Library)]
    private static partial ulong XkbKeycodeToKeysym(nint display, byte keycode, int group, int level);
}
