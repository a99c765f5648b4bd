namespace Brelo.PreferenceSaveLoop;

/// <summary>The text stored with a round: long enough that one save spans several writes.</summary>
public static class SaveLoopText
{
    public static string For(int round) => string.Concat(Enumerable.Repeat($"{round:D8}", 32768));
}
