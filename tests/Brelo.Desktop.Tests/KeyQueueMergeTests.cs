/*
 * Feeds KeyQueueMerge.Merge with cases written as short strings and compares its strokes as text.
 * Keys turns key names into a KeyboardKey list and State turns a two-character code into a
 * ModifierState; Show then writes the returned strokes in the notation the tables expect. One
 * theory varies keys, characters and modifiers with no repeats, the other adds repeats and leaves
 * both modifier states at their default.
 */
using Brelo.Runtime.Input;
using Raylib_cs;

namespace Brelo.Desktop.Tests;

/// <summary>
/// One poll's key queue and character queue, as the window library gives them, and the strokes they must become:
/// a bare text for a character, "[C+S+Key=text]" for a key the UI knows (modifiers and text when there are).
/// </summary>
public sealed class KeyQueueMergeTests
{
    /// <summary>
    /// Row order matters: in "X LeftControl A" Control goes down after X, so X keeps its character
    /// and only A becomes a Control stroke.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Polls => new()
    {
        // Keys pressed, characters typed, Shift and Control (held before, held now: "--", "-+", "++"), strokes.
        { "S X Backspace", "sx", "--", "--", "s [X=x] [Backspace]" },
        { "Seven Left", "7", "--", "--", "7 [Left]" },
        { "Seven Tab", "7", "--", "--", "7 [Tab]" },
        { "C R I N Backspace S", "Écrins", "--", "--", "É [C=c] r i n [Backspace] s" },
        { "Left Left", "É", "--", "--", "[Left] [Left] É" },
        { "LeftControl A X", "x", "--", "--", "[C+A] [X=x]" },
        { "X LeftControl A", "x", "--", "-+", "[X=x] [C+A]" },
        { "LeftControl A X", "", "--", "-+", "[C+A] [C+X]" },
        { "C", "", "--", "++", "[C+C]" },
        { "LeftShift Left Left", "", "-+", "--", "[S+Left] [S+Left]" },
        { "Left LeftShift Left", "", "-+", "--", "[Left] [S+Left]" },
        { "LeftShift Tab", "", "--", "--", "[S+Tab]" },
        { "LeftShift C H", "Ch", "--", "--", "[S+C=C] h" },
        { "LeftBracket E", "ê", "--", "--", "ê" },
        { "Q Backspace", "a", "--", "--", "a [Backspace]" },
        { "", "aa", "--", "--", "a a" },
        { "Space Enter", " ", "--", "--", "[Space= ] [Enter]" },
        { "LeftControl Backspace", "", "--", "-+", "[C+Backspace]" },
        { "Kp4 Kp2", "42", "--", "--", "4 2" },
        { "F5 Up", "", "--", "--", "" },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void Keys_and_characters_of_one_poll_come_out_in_the_order_they_were_typed(string keys, string chars, string shift, string control, string expected)
    {
        // Characters go in as scalar values, not UTF-16 units, so one outside the basic plane
        // would still count once.
        var strokes = KeyQueueMerge.Merge(Keys(keys), [], [.. chars.EnumerateRunes().Select(r => r.Value)], State(shift), State(control));
        Assert.Equal(expected, Show(strokes));
    }

    [Theory]
    [InlineData("", "Backspace", "[Backspace]")]
    [InlineData("Backspace", "Backspace", "[Backspace]")]
    [InlineData("Seven", "Left", "7 [Left]")]
    public void A_held_key_repeats_after_the_keys_of_its_poll(string keys, string repeats, string expected)
    {
        // Only the "Seven" row types a character; the other two pass an empty list.
        var strokes = KeyQueueMerge.Merge(Keys(keys), Keys(repeats), keys.Length > 0 && keys != "Backspace" ? ['7'] : [], default, default);
        Assert.Equal(expected, Show(strokes));
    }

    /// <summary>
    /// Dropping empty entries makes "" an empty list; without it Enum.Parse would throw on the
    /// empty name.
    /// </summary>
    private static List<KeyboardKey> Keys(string names) =>
        [.. names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyboardKey>)];

    /// <summary>
    /// Any sign but '+' reads as not held: "-+" gives (false, true).
    /// </summary>
    private static ModifierState State(string code) => new(code[0] == '+', code[1] == '+');

    private static string Show(IEnumerable<KeyStroke> strokes) => string.Join(' ', strokes.Select(s =>
    {
        if (s.Key == InputKey.None)
        {
            return s.Text;
        }
        // Control is written before Shift, so an expected stroke holding both must start with
        // "C+S+".
        var modifiers = (s.Control ? "C+" : "") + (s.Shift ? "S+" : "");
        // A null text leaves out the "=", while an empty one would still show it.
        return $"[{modifiers}{s.Key}{(s.Text is null ? "" : "=" + s.Text)}]";
    }));
}
