using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>
/// Makes the app's widgets in its one visual style: full-window panels on a soft background, white cards, teal
/// buttons with white labels. Every maker adds its object as the last child of <c>parent</c> (or keeps it detached).
/// </summary>
public static class UiKit
{
    public static readonly Rgba Background = Rgba.FromBytes(246, 241, 234);
    public static readonly Rgba Card = Rgba.White;
    public static readonly Rgba Primary = Rgba.FromBytes(42, 157, 143);
    public static readonly Rgba Secondary = Rgba.FromBytes(38, 70, 83);
    public static readonly Rgba Danger = Rgba.FromBytes(231, 111, 81);

    /// <summary>The face of what must not be missed (a lost connection): dark enough for white text.</summary>
    public static readonly Rgba Alert = Rgba.FromBytes(157, 40, 32);
    public static readonly Rgba Ink = Rgba.FromBytes(38, 50, 56);
    public static readonly Rgba Muted = Rgba.FromBytes(110, 120, 128);

    public const float Padding = 24;
    public const float Spacing = 12;
    public const float ButtonHeight = 48;
    public const float InputHeight = 44;

    /// <summary>How long an action button drops further clicks after one: a double-click acts once.</summary>
    public static readonly TimeSpan ActionHoldOff = InputRouter.DoubleClickTime;

    /// <summary>
    /// A full-window panel: its background image takes every click that lands on it, so only the panel on top is
    /// usable; its children are stacked top to bottom, and scroll when the window is too short for them all.
    /// </summary>
    public static SceneObject Panel(string name, SceneObject? parent)
    {
        var panel = new SceneObject(name);
        panel.AddComponent<RectLayout>().Fill();
        panel.AddComponent(new Image { Color = Background, BlocksInput = true });
        panel.AddComponent<ScrollArea>();
        panel.AddComponent(new VerticalStack
        {
            PaddingLeft = Padding,
            PaddingRight = Padding,
            PaddingTop = Padding,
            PaddingBottom = Padding,
            Spacing = Spacing,
        });
        panel.SetParent(parent);
        return panel;
    }

    /// <summary>A white rounded card whose children are stacked top to bottom.</summary>
    public static SceneObject Section(string name, SceneObject parent)
    {
        var card = Stacked(name);
        card.AddComponent(new Image { Color = Card, CornerRadius = 14, BlocksInput = false });
        card.AddComponent(new VerticalStack { PaddingLeft = 16, PaddingRight = 16, PaddingTop = 14, PaddingBottom = 16, Spacing = 10 });
        card.SetParent(parent);
        return card;
    }

    /// <summary>
    /// The white rounded card "Panel" of a list item, filling <paramref name="item"/> within the given margins; it lets
    /// clicks through to the item's buttons.
    /// </summary>
    public static SceneObject CardPanel(SceneObject item, float left, float top, float right, float bottom)
    {
        var panel = new SceneObject("Panel");
        panel.AddComponent<RectLayout>().Fill(left, top, right, bottom);
        panel.AddComponent(new Image { Color = Card, CornerRadius = 14, BlocksInput = false });
        panel.SetParent(item);
        return panel;
    }

    /// <summary>
    /// A label at least <paramref name="height"/> high: in a column it grows to the lines its text wraps to, in a row
    /// it takes the row's height.
    /// </summary>
    public static TextLabel Label(string name, SceneObject parent, string text, float size = 18, float height = 28, bool bold = false,
        Rgba? color = null, HorizontalAlignment alignment = HorizontalAlignment.Left)
    {
        var obj = Stacked(name);
        obj.AddComponent(new LayoutHints { MinHeight = height });
        obj.AddComponent(new FitLines());
        var label = obj.AddComponent(new TextLabel
        {
            Text = text,
            FontSize = size,
            Bold = bold,
            Color = color ?? Ink,
            Alignment = alignment,
        });
        obj.SetParent(parent);
        return (TextLabel)label;
    }

    /// <summary>
    /// A status line: where a screen says what it did, or a list what stands in its place (loading, empty, failed). As
    /// high as its text, up to <paramref name="maxLines"/>, and hidden while it has nothing to say.
    /// </summary>
    public static TextLabel StatusLabel(string name, SceneObject parent, float size = 16, int maxLines = 3,
        HorizontalAlignment alignment = HorizontalAlignment.Left, int minLines = 1)
    {
        var status = Label(name, parent, string.Empty, size: size, height: 0, color: Secondary, alignment: alignment);
        var fit = status.Owner.GetComponent<FitLines>()!;
        (fit.MinLines, fit.MaxLines) = (minLines, maxLines);
        status.Owner.SetActive(false);
        return status;
    }

    /// <summary>A one-line text field at the standard height, limited to <paramref name="characterLimit"/> units.</summary>
    public static TextInput Input(string name, SceneObject parent, string placeholder, int characterLimit)
    {
        var obj = Stacked(name, InputHeight);
        var input = (TextInput)obj.AddComponent(new TextInput { Placeholder = placeholder, CharacterLimit = characterLimit, FontSize = 18 });
        obj.SetParent(parent);
        return input;
    }

    /// <summary>A button with a rounded face and a centred white label (the child "Label").</summary>
    public static Button Button(string name, SceneObject? parent, string text, Rgba? face = null, float height = ButtonHeight)
    {
        var obj = Stacked(name, height);
        var image = (Image)obj.AddComponent(new Image { Color = face ?? Primary, CornerRadius = 10 });
        var button = (Button)obj.AddComponent(new Button { TargetGraphic = image });
        var labelObj = new SceneObject("Label");
        labelObj.AddComponent<RectLayout>().Fill(8, 0, 8, 0);
        labelObj.AddComponent(ButtonLabel(text));
        labelObj.SetParent(obj);
        obj.SetParent(parent);
        return button;
    }

    /// <summary>
    /// A button of a list row: its face, its label and the button on one object placed by its anchors, with no layout
    /// hints, so that a row copied thousands of times stays small.
    /// </summary>
    public static Button RowButton(string name, SceneObject parent, string text, Rgba face)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectLayout>();
        var image = (Image)obj.AddComponent(new Image { Color = face, CornerRadius = 10 });
        var button = (Button)obj.AddComponent(new Button { TargetGraphic = image });
        obj.AddComponent(ButtonLabel(text));
        obj.SetParent(parent);
        return button;
    }

    // The centred white text of a button.
    private static TextLabel ButtonLabel(string text) => new()
    {
        Text = text,
        FontSize = 18,
        Bold = true,
        Color = Rgba.White,
        Alignment = HorizontalAlignment.Center,
        WordWrap = false,
    };

    /// <summary>A label of a list row, placed by its anchors, with no layout hints.</summary>
    public static TextLabel RowLabel(string name, SceneObject parent, float size, Rgba? color = null, bool bold = false,
        HorizontalAlignment alignment = HorizontalAlignment.Left)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectLayout>();
        var label = (TextLabel)obj.AddComponent(new TextLabel
        {
            FontSize = size,
            Bold = bold,
            Color = color ?? Ink,
            Alignment = alignment,
        });
        obj.SetParent(parent);
        return label;
    }

    /// <summary>An empty object that fills the spare height of a vertical stack (or a share of it).</summary>
    public static SceneObject Filler(string name, SceneObject parent, float share = 1)
    {
        var obj = Stacked(name, 0);
        obj.GetComponent<LayoutHints>()!.FlexibleHeight = share;
        obj.SetParent(parent);
        return obj;
    }

    /// <summary>A detached scrolling area that takes the spare height of its stack.</summary>
    public static SceneObject ScrollFill(string name)
    {
        var area = Stacked(name, 0);
        area.GetComponent<LayoutHints>()!.FlexibleHeight = 1;
        area.AddComponent<ScrollArea>();
        return area;
    }

    /// <summary>A row that places its children left to right at a fixed height.</summary>
    public static SceneObject Row(string name, SceneObject parent, float height = ButtonHeight)
    {
        var obj = Stacked(name, height);
        obj.AddComponent(new HorizontalStack { Spacing = Spacing });
        obj.SetParent(parent);
        return obj;
    }

    /// <summary>Makes a button that sends a request drop the second click of a double-click.</summary>
    public static Button HoldOff(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.HoldOff = ActionHoldOff;
        return button;
    }

    /// <summary>Gives an object a fixed width in a row.</summary>
    public static void FixedWidth(Component widget, float width)
    {
        var hints = widget.Owner.GetComponent<LayoutHints>() ?? widget.Owner.AddComponent<LayoutHints>();
        hints.PreferredWidth = width;
    }

    /// <summary>
    /// An object that a layout group places: the group writes the rectangle it computes into its
    /// <see cref="RectLayout"/>, which painting and hit testing read; with a height, it also asks for that height.
    /// </summary>
    public static SceneObject Stacked(string name, float? preferredHeight = null)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectLayout>();
        if (preferredHeight is { } height)
        {
            obj.AddComponent(new LayoutHints { PreferredHeight = height });
        }
        return obj;
    }
}
