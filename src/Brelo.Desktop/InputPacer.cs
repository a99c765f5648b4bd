namespace Brelo.Desktop;

/// <summary>
/// When the window polls input and when it may draw. The window library keeps only the state of the mouse buttons and
/// the last wheel move at each poll, and queues keys apart from characters, so what falls between two polls blurs.
/// While input flows the window polls every millisecond, and without a pause right after a button or a wheel notch;
/// a frame (long under software rendering) waits until keys, buttons and the wheel have been quiet briefly, so that it
/// does not swallow a burst. Idle, it polls at the slow rhythm that keeps it cheap. Pure: the host gives the time.
/// </summary>
public sealed class InputPacer
{
    /// <summary>The poll interval while input flows.</summary>
    public static readonly TimeSpan FastPoll = TimeSpan.FromMilliseconds(1);

    /// <summary>How long input keeps the fast rhythm after it stops.</summary>
    public static readonly TimeSpan FlowLasts = TimeSpan.FromSeconds(1);

    /// <summary>How long keys, buttons and the wheel must be quiet before a frame is drawn; buttons and the wheel are polled without a pause meanwhile.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(8);

    /// <summary>The longest a frame waits for quiet.</summary>
    public static readonly TimeSpan LongestHold = TimeSpan.FromMilliseconds(100);

    private readonly TimeSpan slowPoll;
    private TimeSpan lastInput = TimeSpan.MinValue;
    private TimeSpan lastDiscrete = TimeSpan.MinValue;
    private TimeSpan lastButtonOrWheel = TimeSpan.MinValue;
    private TimeSpan? holdingSince;
    private TimeSpan lastFrame = TimeSpan.MinValue;

    /// <summary>A pacer that polls every <paramref name="slowPoll"/> while idle; frames come at most that often too.</summary>
    public InputPacer(TimeSpan slowPoll)
    {
        this.slowPoll = slowPoll;
    }

    /// <summary>Tells what a poll at <paramref name="now"/> saw: the pointer moving, keys, a button change or a wheel notch.</summary>
    public void Saw(TimeSpan now, bool pointerMoved, bool keys, bool buttonOrWheel)
    {
        if (pointerMoved || keys || buttonOrWheel)
        {
            lastInput = now;
        }
        if (buttonOrWheel)
        {
            lastButtonOrWheel = now;
        }
        if (keys || buttonOrWheel)
        {
            lastDiscrete = now;
            holdingSince ??= now;
        }
    }

    /// <summary>How long to wait before the next poll: none right after a button or a wheel notch, whose next one may follow within a millisecond or two.</summary>
    public TimeSpan PollInterval(TimeSpan now)
    {
        if (Since(lastButtonOrWheel, now) < Quiet)
        {
            return TimeSpan.Zero;
        }
        return Since(lastInput, now) < FlowLasts ? (slowPoll < FastPoll ? slowPoll : FastPoll) : slowPoll;
    }

    /// <summary>Whether a frame that is due may be drawn at <paramref name="now"/>.</summary>
    public bool MayDraw(TimeSpan now)
    {
        if (Since(lastFrame, now) < slowPoll)
        {
            return false;
        }
        return holdingSince is not { } since || Since(lastDiscrete, now) >= Quiet || now - since >= LongestHold;
    }

    /// <summary>Tells that a frame was drawn at <paramref name="now"/>.</summary>
    public void Drew(TimeSpan now)
    {
        lastFrame = now;
        holdingSince = null;
    }

    private static TimeSpan Since(TimeSpan then, TimeSpan now) => then == TimeSpan.MinValue ? TimeSpan.MaxValue : now - then;
}
