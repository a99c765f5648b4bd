/*
 * Checks from what moment a destroyed object and its components count as gone. Inside a scene,
 * Destroy only asks: the object stays usable and attached until RunFrame ends the frame, whereas
 * one that never had a scene goes at once. The tests therefore look at the state both before and
 * after RunFrame. The cost of clearing a long child list is checked as well.
 */
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Tests;

public sealed class DestructionTests
{
    /// <summary>
    /// The last two rows differ by history: an object that was in a scene still waits for the end
    /// of the frame after it is detached, while one that never entered a scene has no frame to wait
    /// for.
    /// </summary>
    public static TheoryData<string, Func<Scene.Scene, SceneObject?>, bool, bool> References => new()
    {
        // Reference, alive right after it is made, alive after one frame.
        { "unset", _ => null, false, false },
        { "in the scene", s => s.CreateObject("O"), true, true },
        { "destroy asked", s => Destroyed(s.CreateObject("O")), true, false },
        { "child of a destroyed object", s => { var p = s.CreateObject("P"); var c = s.CreateObject("C", p); p.Destroy(); return c; }, true, false },
        { "hidden", s => { var o = s.CreateObject("O"); o.SetActive(false); return o; }, true, true },
        { "never in a scene: destroyed at once", _ => Destroyed(new SceneObject("T")), false, false },
        { "left the scene before the destroy call", s => { var o = s.CreateObject("O"); o.SetParent(null); return Destroyed(o); }, true, false },
    };

    /// <summary>
    /// The component must give the same answer as its owner at both moments. The label of the row
    /// goes into the assertions as their message, so a failure names its case.
    /// </summary>
    [Theory]
    [MemberData(nameof(References))]
    public void The_alive_test_counts_unset_and_destroyed_as_missing(string because, Func<Scene.Scene, SceneObject?> make, bool aliveNow, bool aliveAfterFrame)
    {
        var scene = new Scene.Scene();
        var obj = make(scene);
        var component = obj?.AddComponentIfAlive();
        Assert.True(aliveNow == SceneObject.IsAlive(obj), because);
        Assert.True(aliveNow == Component.IsAlive(component), because);
        scene.RunFrame();
        Assert.True(aliveAfterFrame == SceneObject.IsAlive(obj), because);
        Assert.True(aliveAfterFrame == Component.IsAlive(component), because);
    }

    /// <summary>
    /// Closing the gap after each removal would touch about 499,500 entries for 1,000 rows; the
    /// limit here is 2,000. Counting touched entries rather than time keeps the result independent
    /// of the machine.
    /// </summary>
    [Theory]
    [InlineData(1_000)]
    [InlineData(40_000)]
    public void Clearing_a_long_list_touches_each_entry_of_its_parent_a_bounded_number_of_times(int rows)
    {
        var scene = new Scene.Scene();
        var container = scene.CreateObject("Container");
        for (var i = 0; i < rows; i++)
        {
            scene.CreateObject("Row", container).AddComponent<TextLabel>();
        }
        // Read after the rows are added, so the cost of building the list is left out.
        var before = container.ChildListWork;

        // Loops over a copy, so the loop does not depend on what Destroy does to the child list.
        foreach (var row in container.Children.ToArray())
        {
            row.Destroy();
        }
        scene.RunFrame();

        Assert.Empty(container.Children);
        // One entry cleared per row, then one pass closing the list up: linear, whatever the length.
        Assert.InRange(container.ChildListWork - before, rows, 2 * rows);
    }

    [Fact]
    public void A_destroyed_object_stays_in_its_parent_until_the_end_of_the_frame_then_leaves_it()
    {
        var scene = new Scene.Scene();
        var container = scene.CreateObject("Container");
        var row = scene.CreateObject("Row", container, typeof(Button));
        scene.RunHandler(row.Destroy);
        Assert.Same(row, container.FindChild("Row"));
        Assert.True(scene.HasPendingWork);
        scene.RunFrame();
        Assert.Null(container.FindChild("Row"));
        Assert.Null(row.Parent);
        Assert.Equal(ComponentState.Destroyed, row.Components[0].State);
        Assert.False(row.Components[0].IsActive);
        // Once the frame has ended the object cannot be brought back: moving it, adding to it or
        // copying it throws.
        Assert.Throws<ObjectDisposedException>(() => row.SetParent(container));
        Assert.Throws<ObjectDisposedException>(() => row.AddComponent<Image>());
        Assert.Throws<ObjectDisposedException>(() => SceneObject.Instantiate(row, container));
    }

    [Fact]
    public void A_destroyed_button_takes_no_click()
    {
        var scene = new Scene.Scene();
        var button = scene.CreateObject("B", null, typeof(Button)).GetComponent<Button>()!;
        var clicks = 0;
        button.Clicked += () => clicks++;
        button.Owner.Destroy();
        // Still true, and the listener still runs, because the frame in which Destroy was called
        // is not over. After RunFrame the click is refused and the count stays at 1.
        Assert.True(button.Click());
        scene.RunFrame();
        Assert.False(button.Click());
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Hands the object back so that a row of the table can create and destroy it in one
    /// expression.
    /// </summary>
    private static SceneObject Destroyed(SceneObject obj)
    {
        obj.Destroy();
        return obj;
    }
}
