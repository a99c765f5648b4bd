namespace Brelo.Runtime.Widgets.Charts;

/// <summary>
/// The colours of chart series: made once, each new colour the one farthest (in the OKLab space, where distance
/// follows what the eye sees) from white, black and every colour already taken, among colours that keep a contrast
/// of at least <see cref="MinContrast"/> on a white face and are neither grey nor near black. The first colours are
/// thus the most distinct.
/// </summary>
public static class ChartPalette
{
    /// <summary>How many colours the palette holds.</summary>
    public const int Size = 64;

    /// <summary>The least contrast ratio of every colour against white (the ratio asked of graphics next to text).</summary>
    public const double MinContrast = 3.0;

    // Greys would read as axes and grid lines; near blacks as text, and they are hard to tell apart.
    private const double MinChroma = 0.06;
    private const double MinLightness = 0.40;

    private static readonly Lazy<Rgba[]> Generated = new(Generate);

    /// <summary>The colours, most distinct first.</summary>
    public static IReadOnlyList<Rgba> Colors => Generated.Value;

    /// <summary>
    /// A palette slot for each item, from its key when it has one (a member's id, so that the member keeps the colour
    /// whoever else is shown) or else from its position. Keys are served in ascending order and then unkeyed items in
    /// order; one whose slot is taken gets the next free one, so that up to <see cref="Size"/> items never share a
    /// colour and the result does not depend on the order of the items.
    /// </summary>
    public static int[] AssignSlots(IReadOnlyList<int?> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var slots = new int[keys.Count];
        var order = Enumerable.Range(0, keys.Count)
            .OrderBy(i => keys[i].HasValue ? 0 : 1)
            .ThenBy(i => keys[i] ?? 0)
            .ThenBy(i => i);
        var taken = new bool[Size];
        var used = 0;
        foreach (var i in order)
        {
            var wanted = keys[i] is { } key ? ((key % Size) + Size) % Size : i % Size;
            var slot = wanted;
            if (used < Size)
            {
                while (taken[slot])
                {
                    slot = (slot + 1) % Size;
                }
                taken[slot] = true;
                used++;
            }
            slots[i] = slot;
        }
        return slots;
    }

    /// <summary>The contrast ratio between two opaque colours (1 to 21).</summary>
    public static double Contrast(Rgba a, Rgba b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The distance between two colours in OKLab (0 for the same colour, about 1 from black to white).</summary>
    public static double Distance(Rgba a, Rgba b)
    {
        var (l1, a1, b1) = ToOklab(a);
        var (l2, a2, b2) = ToOklab(b);
        return Math.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    private static Rgba[] Generate()
    {
        // Candidates on a 16-step grid of each channel.
        var candidates = new List<(Rgba Color, double L, double A, double B)>();
        for (var r = 0; r < 16; r++)
        {
            for (var g = 0; g < 16; g++)
            {
                for (var b = 0; b < 16; b++)
                {
                    var color = Rgba.FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
                    var (l, oa, ob) = ToOklab(color);
                    if (Contrast(color, Rgba.White) >= MinContrast && l >= MinLightness && Math.Sqrt((oa * oa) + (ob * ob)) >= MinChroma)
                    {
                        candidates.Add((color, l, oa, ob));
                    }
                }
            }
        }

        // Each candidate's distance to the nearest colour taken so far, white and black counting as taken.
        var nearest = new double[candidates.Count];
        for (var i = 0; i < candidates.Count; i++)
        {
            nearest[i] = Math.Min(SquaredDistance(candidates[i], ToOklab(Rgba.White)), SquaredDistance(candidates[i], ToOklab(Rgba.Black)));
        }
        var palette = new Rgba[Size];
        for (var n = 0; n < Size; n++)
        {
            var best = 0;
            for (var i = 1; i < candidates.Count; i++)
            {
                if (nearest[i] > nearest[best])
                {
                    best = i;
                }
            }
            var chosen = candidates[best];
            palette[n] = chosen.Color;
            for (var i = 0; i < candidates.Count; i++)
            {
                nearest[i] = Math.Min(nearest[i], SquaredDistance(candidates[i], (chosen.L, chosen.A, chosen.B)));
            }
        }
        return palette;
    }

    private static double SquaredDistance((Rgba Color, double L, double A, double B) c, (double L, double A, double B) o) =>
        ((c.L - o.L) * (c.L - o.L)) + ((c.A - o.A) * (c.A - o.A)) + ((c.B - o.B) * (c.B - o.B));

    private static double Luminance(Rgba c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Linear(float channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    private static (double L, double A, double B) ToOklab(Rgba c)
    {
        var r = Linear(c.R);
        var g = Linear(c.G);
        var b = Linear(c.B);
        var l = Math.Cbrt((0.4122214708 * r) + (0.5363325363 * g) + (0.0514459929 * b));
        var m = Math.Cbrt((0.2119034982 * r) + (0.6806995451 * g) + (0.1073969566 * b));
        var s = Math.Cbrt((0.0883024619 * r) + (0.2817188376 * g) + (0.6299787005 * b));
        return ((0.2104542553 * l) + (0.7936177850 * m) - (0.0040720468 * s),
            (1.9779984951 * l) - (2.4285922050 * m) + (0.4505937099 * s),
            (0.0259040371 * l) + (0.7827717662 * m) - (0.8086757660 * s));
    }
}
