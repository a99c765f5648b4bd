/*
 * Checks widgets directly through their members, without key strokes or layout. Each test creates
 * its object in the scene, drives the component, then compares the resulting text or the list its
 * event listeners filled. Those lists record order and number, so a missing or extra notification
 * fails the test.
 */
using Brelo.Runtime.Testing;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Tests;

public sealed class WidgetTests
{
    private readonly Scene.Scene scene = new();

    /// <summary>
    /// Runs of breaks and tabs become one space, and other control characters vanish. Text over the
    /// limit is cut, but never through a surrogate pair: the emoji needs two units, so with one
    /// left it is refused whole. Numbers take only ASCII digits and a leading minus, hence
    /// "-1a2٣3-" gives "-123".
    /// </summary>
    public static TheoryData<InputContentType, int, string, int, string, string> Typing => new()
    {
        // Content type, limit, text before, caret, typed, text after.
        { InputContentType.Standard, 0, "", 0, "Bonjour\n\tà tous", "Bonjour à tous" },
        { InputContentType.Standard, 0, "", 0, "Ranger\r\nle\u2028garage\u0007", "Ranger le garage" },
        { InputContentType.Standard, 5, "abc", 3, "defg", "abcde" },
        { InputContentType.Standard, 3, "ab", 2, "😀", "ab" },
        { InputContentType.IntegerNumber, 0, "", 0, "-1a2٣3-", "-123" },
        { InputContentType.IntegerNumber, 0, "12", 1, "-", "12" },
        { InputContentType.IntegerNumber, 0, "12", 0, "-", "-12" },
        { InputContentType.IntegerNumber, 0, "-12", 0, "5-", "-12" },
        { InputContentType.IntegerNumber, 0, "-12", 1, "5", "-512" },
        { InputContentType.IntegerNumber, 3, "", 0, "12345", "123" },
        { InputContentType.Standard, 0, "ab", 99, "c", "abc" },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void Typing_lets_in_what_the_content_type_and_the_limit_allow(InputContentType type, int limit, string before, int caret, string typed, string after)
    {
        var input = scene.CreateObject("I", null, typeof(TextInput)).GetComponent<TextInput>()!;
        // The text goes in before the caret, so that the row's caret refers to a position in it.
        input.Text = before;
        (input.ContentType, input.CharacterLimit, input.Caret) = (type, limit, caret);
        input.Type(typed);
        Assert.Equal(after, input.Text);
        // Matters most for the row whose caret of 99 lies far beyond its two characters.
        Assert.InRange(input.Caret, 0, input.Text.Length);
    }

    [Fact]
    public void Setting_the_text_notifies_only_on_a_change()
    {
        var input = scene.CreateObject("I", null, typeof(TextInput)).GetComponent<TextInput>()!;
        var seen = new List<string>();
        void Listener(string text) => seen.Add(text);
        input.ValueChanged += Listener;
        input.Text = "a";
        input.Text = "a";
        input.Type("b");
        input.Backspace();
        // Removal works because both conversions of the local function give equal delegates; "z"
        // must then go unseen.
        input.ValueChanged -= Listener;
        input.Text = "z";
        Assert.Equal(["a", "ab", "a"], seen);
    }

    [Fact]
    public void A_button_clicks_only_while_interactable_and_active_and_listeners_come_and_go()
    {
        var obj = scene.CreateObject("B", null, typeof(Button));
        var button = obj.GetComponent<Button>()!;
        var clicks = new List<string>();
        void First() => clicks.Add("first");
        button.Clicked += First;
        button.Clicked += () => clicks.Add("second");
        Assert.True(button.Click());
        button.Interactable = false;
        Assert.False(button.Click());
        // Restored before the object is deactivated, so that each refusal has a single cause.
        button.Interactable = true;
        obj.SetActive(false);
        Assert.False(button.Click());
        obj.SetActive(true);
        button.Clicked -= First;
        Assert.True(scene.Root.Click("B"));
        // The first click reaches both listeners, the refused ones add nothing, and the click by
        // name reaches only the remaining listener.
        Assert.Equal(["first", "second", "second"], clicks);
        Assert.Throws<InvalidOperationException>(() => scene.Root.Click("Absent"));
    }
}
