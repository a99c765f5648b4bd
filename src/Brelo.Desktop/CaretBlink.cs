namespace Brelo.Desktop;

/// <summary>
/// Whether a focused field shows its caret: it blinks after each input, and after a while without input it stops,
/// shown, so that an idle window does not redraw twice a second forever. Pure: the host gives the time since the last input.
/// </summary>
public static class CaretBlink
{
    /// <summary>How long the caret stays shown, then hidden.</summary>
    public static readonly TimeSpan HalfPeriod = TimeSpan.FromMilliseconds(530);

    /// <summary>How long after the last input the caret stops blinking.</summary>
    public static readonly TimeSpan StopsAfter = TimeSpan.FromSeconds(10);

    /// <summary>Whether the caret is shown <paramref name="sinceInput"/> after the last input.</summary>
    public static bool Shown(TimeSpan sinceInput) =>
        sinceInput >= StopsAfter || sinceInput < TimeSpan.Zero || (long)(sinceInput / HalfPeriod) % 2 == 0;
}
