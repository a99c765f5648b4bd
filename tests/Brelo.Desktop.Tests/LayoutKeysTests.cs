using Raylib_cs;

namespace Brelo.Desktop.Tests;

/// <summary>Keys named by the layout's letters, from a few layouts' keysyms (X keycode to unshifted keysym).</summary>
public sealed class LayoutKeysTests
{
    private static readonly Dictionary<string, Dictionary<byte, ulong>> Layouts = new()
    {
        ["us"] = new() { [24] = 'q', [38] = 'a', [54] = 'c', [47] = ';' },
        // French: A and Q, Z and W change places, M sits right of L, a comma where a US keyboard has its M.
        ["fr"] = new() { [24] = 'a', [38] = 'q', [25] = 'z', [52] = 'w', [47] = 'm', [58] = ',', [53] = 'x', [54] = 'c', [55] = 'v', [48] = 0xf9 },
        // German: Y and Z change places.
        ["de"] = new() { [29] = 'z', [52] = 'y' },
        // Dvorak: C on the US I key, an apostrophe on the US Q key.
        ["dvorak"] = new() { [31] = 'c', [24] = '\'', [54] = 'j' },
        // Russian: Cyrillic letters only.
        ["ru"] = new() { [38] = 0x6c6, [54] = 0x6d3 },
    };

    public static TheoryData<string, KeyboardKey, KeyboardKey> Cases => new()
    {
        { "us", KeyboardKey.A, KeyboardKey.A },
        { "us", KeyboardKey.Semicolon, KeyboardKey.Semicolon },
        { "fr", KeyboardKey.Q, KeyboardKey.A },
        { "fr", KeyboardKey.A, KeyboardKey.Q },
        { "fr", KeyboardKey.W, KeyboardKey.Z },
        { "fr", KeyboardKey.Z, KeyboardKey.W },
        { "fr", KeyboardKey.Semicolon, KeyboardKey.M },
        { "fr", KeyboardKey.M, KeyboardKey.Comma },
        { "fr", KeyboardKey.C, KeyboardKey.C },
        { "fr", KeyboardKey.X, KeyboardKey.X },
        { "fr", KeyboardKey.V, KeyboardKey.V },
        // ù has no key of its own: the place keeps its name.
        { "fr", KeyboardKey.Apostrophe, KeyboardKey.Apostrophe },
        // Digits and editing keys are not looked up.
        { "fr", KeyboardKey.One, KeyboardKey.One },
        { "fr", KeyboardKey.Backspace, KeyboardKey.Backspace },
        { "de", KeyboardKey.Y, KeyboardKey.Z },
        { "de", KeyboardKey.Z, KeyboardKey.Y },
        { "dvorak", KeyboardKey.I, KeyboardKey.C },
        { "dvorak", KeyboardKey.C, KeyboardKey.J },
        { "dvorak", KeyboardKey.Q, KeyboardKey.Apostrophe },
        // Non-Latin letters: shortcuts stay on the US places, as desktop toolkits do.
        { "ru", KeyboardKey.A, KeyboardKey.A },
        { "ru", KeyboardKey.C, KeyboardKey.C },
        // A key the layout leaves empty keeps its name.
        { "ru", KeyboardKey.Q, KeyboardKey.Q },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_takes_the_name_of_the_letter_the_layout_puts_there(string layout, KeyboardKey physical, KeyboardKey expected)
    {
        var keysyms = Layouts[layout];
        Assert.Equal(expected, LayoutKeys.ToLayout(physical, keycode => keysyms.GetValueOrDefault(keycode)));
    }

    [Fact]
    public void Every_letter_place_has_its_own_keycode()
    {
        var letters = Enumerable.Range((int)KeyboardKey.A, 26).Select(k => LayoutKeys.XKeycode((KeyboardKey)k)).ToList();
        Assert.DoesNotContain((byte)0, letters);
        Assert.Equal(26, letters.Distinct().Count());
    }
}
