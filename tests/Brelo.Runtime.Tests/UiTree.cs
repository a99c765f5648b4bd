using System.Numerics;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using Microsoft.Extensions.Time.Testing;

namespace Brelo.Runtime.Tests;

/// <summary>A scene laid out in a 400x600 window, on a clock that moves only when told, with helpers to place widgets and feed input frames.</summary>
internal sealed class UiTree
{
    public UiTree()
    {
        Scene = new Scene.Scene(Time);
        Router = new InputRouter(Scene);
    }

    public FakeTimeProvider Time { get; } = new();

    public Scene.Scene Scene { get; }

    public InputRouter Router { get; }

    public static RectF Window => new(0, 0, 400, 600);

    public SceneObject Node(string name, RectF rect, SceneObject? parent = null)
    {
        var node = Scene.CreateObject(name, parent, typeof(RectLayout));
        // The caller gives window coordinates, while a child is placed relative to its parent.
        // With a parent offset of (100, 50), a rect at (120, 80) is placed at (20, 30).
        var origin = parent?.GetComponent<RectLayout>() is { } p ? new Vector2(p.OffsetMin.X, p.OffsetMin.Y) : Vector2.Zero;
        node.GetComponent<RectLayout>()!.Place(Vector2.Zero, new Vector2(rect.X, rect.Y) - origin, new Vector2(rect.Width, rect.Height));
        return node;
    }

    public Button Button(string name, RectF rect, SceneObject? parent = null)
    {
        var node = Node(name, rect, parent);
        // The button needs an image as its target graphic, so the image is added first and handed
        // over.
        var face = (Image)node.AddComponent(new Image());
        return (Button)node.AddComponent(new Button { TargetGraphic = face });
    }

    /// <summary>A scroll area over <paramref name="count"/> button rows 50 pixels high.</summary>
    public (ScrollArea Area, List<Button> Rows) List(RectF viewport, int count)
    {
        var list = Node("Liste", viewport);
        var area = list.AddComponent<ScrollArea>();
        var rows = new List<Button>();
        for (var i = 0; i < count; i++)
        {
            // The rows are all given the same rect; spreading them down the list is left to the
            // layout, which reads the preferred height below.
            var row = Button($"Ligne {i}", new RectF(0, 0, viewport.Width, 50), list);
            row.Owner.AddComponent(new LayoutHints { PreferredHeight = 50 });
            rows.Add(row);
        }
        return (area, rows);
    }

    public TextInput Field(string name, RectF rect, SceneObject? parent = null) =>
        (TextInput)Node(name, rect, parent).AddComponent(new TextInput());

    public void Layout()
    {
        // Pending work runs first, so that changes it makes to the tree are part of the
        // arrangement.
        Scene.RunUntilIdle();
        LayoutEngine.Arrange(Scene, Window);
    }

    public void Feed(params InputFrame[] frames)
    {
        foreach (var frame in frames)
        {
            Router.Process(frame);
        }
    }

    /// <summary>A press and a release at a point, each seen by its own poll.</summary>
    public void Click(Vector2 at) => Feed(InputFrame.At(at), InputFrame.At(at, down: true), InputFrame.At(at));

    /// <summary>Clicks at a point, then lets <paramref name="after"/> pass on the clock.</summary>
    public void ClickThenWait(Vector2 at, int after)
    {
        Click(at);
        Time.Advance(TimeSpan.FromMilliseconds(after));
    }

    /// <summary>
    /// Call Layout first, as the centre is read from the arranged screen rectangle.
    /// </summary>
    public static Vector2 CenterOf(Component c) => c.Owner.GetComponent<RectLayout>()!.ScreenRect.Center;
}
