/*
 * Checks when components are created, activated, given their first frame, deactivated and
 * destroyed as objects are shown, hidden, moved and removed. Probe components write these calls to
 * a shared CallLog, and the tests compare the log with the exact sequence expected. Frame calls
 * are not logged but counted in Probe.Frames. Most cases start from Tree, whose setup calls are
 * already cleared from the log, and some hook into a probe to change the tree in the middle of a
 * call. Showing and hiding act at once, while first frames and destruction wait for RunFrame.
 */
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Tests;

public sealed class LifecycleTests
{
    /// <summary>A scene with A &gt; B &gt; C, each with a probe, built, its first frames run and the log cleared.</summary>
    public sealed class Tree
    {
        /// <summary>
        /// The tree is linked from the bottom up while still outside the scene, so the probes come
        /// to life together when A is attached to the root. Log is set by its initializer before
        /// this body runs, so the probes can already use it.
        /// </summary>
        public Tree()
        {
            Scene = new Scene.Scene();
            A = new SceneObject("A");
            B = new SceneObject("B");
            C = new SceneObject("C");
            Other = new SceneObject("Other");
            A.AddComponent(new Probe(Log, "a"));
            B.AddComponent(new Probe(Log, "b"));
            C.AddComponent(new Probe(Log, "c"));
            C.SetParent(B);
            B.SetParent(A);
            A.SetParent(Scene.Root);
            Other.SetParent(Scene.Root);
            // Uses up the first frames here, so that they do not show up in the sequences the
            // tests compare.
            Scene.RunFrame();
            Log.Clear();
        }

        public CallLog Log { get; } = new();

        public Scene.Scene Scene { get; }

        public SceneObject A { get; }

        public SceneObject B { get; }

        public SceneObject C { get; }

        public SceneObject Other { get; }

        /// <summary>Marks a point in the log, such as the end of the calls made before a frame.</summary>
        public void Mark() => Log.Add("|");
    }

    /// <summary>
    /// Why the case exists, what is done to the tree, and the calls expected, joined by spaces; a
    /// bar separates calls made at once from those made by the frame. Parents come before children.
    /// Detaching deactivates at once, but destruction still waits for the frame of the scene the
    /// object left. When C and then A are destroyed, C goes first and is not visited again as part
    /// of A's subtree.
    /// </summary>
    public static TheoryData<string, Action<Tree>, string> Steps => new()
    {
        { "hiding a parent deactivates its subtree at once", t => t.B.SetActive(false), "b:deactivated c:deactivated" },
        { "hide and show again", t => { t.A.SetActive(false); t.A.SetActive(true); }, "a:deactivated b:deactivated c:deactivated a:activated b:activated c:activated" },
        { "showing a parent leaves a hidden child hidden", t => { t.B.SetActive(false); t.A.SetActive(false); t.A.SetActive(true); }, "b:deactivated c:deactivated a:deactivated a:activated" },
        { "showing a child under a hidden parent does nothing", t => { t.A.SetActive(false); t.B.SetActive(false); t.B.SetActive(true); }, "a:deactivated b:deactivated c:deactivated" },
        { "hiding twice calls once", t => { t.B.SetActive(false); t.B.SetActive(false); }, "b:deactivated c:deactivated" },
        { "moving under a hidden parent deactivates", t => { t.Other.SetActive(false); t.C.SetParent(t.Other); }, "c:deactivated" },
        { "moving between active parents calls nothing", t => t.C.SetParent(t.Other), "" },
        { "destruction waits for the end of the frame", t => { t.B.Destroy(); t.Mark(); t.Scene.RunFrame(); }, "| b:deactivated c:deactivated b:destroyed c:destroyed" },
        { "a detached object is destroyed through the scene it left", t => { t.B.SetParent(null); t.B.Destroy(); t.Mark(); t.Scene.RunFrame(); }, "b:deactivated c:deactivated | b:destroyed c:destroyed" },
        { "detached after the destroy call, still destroyed at the end of the frame", t => { t.B.Destroy(); t.B.SetParent(null); t.Mark(); t.Scene.RunFrame(); }, "b:deactivated c:deactivated | b:destroyed c:destroyed" },
        { "a child of a detached object, detached again", t => { t.B.SetParent(null); t.C.SetParent(null); t.C.Destroy(); t.Mark(); t.Scene.RunFrame(); }, "b:deactivated c:deactivated | c:destroyed" },
        { "a hidden subtree is destroyed without deactivation", t => { t.A.SetActive(false); t.Mark(); t.A.Destroy(); t.Scene.RunFrame(); }, "a:deactivated b:deactivated c:deactivated | a:destroyed b:destroyed c:destroyed" },
        { "destroying a child and its parent destroys each once", t => { t.C.Destroy(); t.A.Destroy(); t.Scene.RunFrame(); }, "c:deactivated c:destroyed a:deactivated b:deactivated a:destroyed b:destroyed" },
        { "a re-shown object gets no second first frame", t => { t.A.SetActive(false); t.A.SetActive(true); t.Mark(); t.Scene.RunFrame(); }, "a:deactivated b:deactivated c:deactivated a:activated b:activated c:activated |" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Lifecycle_calls_follow_the_tree(string because, Action<Tree> act, string expected)
    {
        // The actions change the tree, so each case needs a fresh one.
        var tree = new Tree();
        act(tree);
        Assert.True(expected == string.Join(' ', tree.Log.Calls), $"{because}: {string.Join(' ', tree.Log.Calls)}");
    }

    [Fact]
    public void A_tree_placed_in_the_scene_is_created_and_activated_in_order_then_gets_first_frames_once()
    {
        var log = new CallLog();
        var scene = new Scene.Scene();
        var a = new SceneObject("A");
        a.AddComponent(new Probe(log, "a1"));
        a.AddComponent(new Probe(log, "a2"));
        var b = new SceneObject("B", a, []);
        b.AddComponent(new Probe(log, "b"));
        // Outside a scene a component is only attached: adding it to an object makes no lifecycle
        // call.
        Assert.Empty(log.Calls);
        Assert.Equal(ComponentState.Attached, b.Components[0].State);

        a.SetParent(scene.Root);
        // Each component is created and activated before the next one is touched: first those of
        // an object in the order they were added, then its children.
        Assert.Equal(["a1:created", "a1:activated", "a2:created", "a2:activated", "b:created", "b:activated"], log.Take());
        scene.RunFrame();
        Assert.Equal(["a1:first", "a2:first", "b:first"], log.Take());
        // A second frame logs nothing, since the first-frame call is made once in a component's
        // life.
        scene.RunFrame();
        Assert.Empty(log.Calls);
    }

    [Fact]
    public void A_component_added_at_run_time_is_created_at_once_on_an_active_object_and_on_showing_a_hidden_one()
    {
        var tree = new Tree();
        tree.A.AddComponent(new Probe(tree.Log, "x"));
        tree.Mark();
        tree.Scene.RunFrame();
        tree.Other.SetActive(false);
        // On a hidden object the new component is merely attached, so its creation appears after
        // the second mark, when the object is shown.
        tree.Other.AddComponent(new Probe(tree.Log, "y"));
        tree.Mark();
        tree.Other.SetActive(true);
        Assert.Equal("x:created x:activated | x:first | y:created y:activated", string.Join(' ', tree.Log.Calls));
        // A component that already has an owner cannot be added to a second object.
        Assert.Throws<InvalidOperationException>(() => tree.Other.AddComponent(tree.A.Components[0]));
    }

    [Fact]
    public void The_first_frame_waits_for_the_first_frame_in_which_the_component_is_active()
    {
        var log = new CallLog();
        var scene = new Scene.Scene();
        var obj = scene.CreateObject("O");
        var probe = (Probe)obj.AddComponent(new Probe(log, "p"));
        // Hidden before a frame has run, the component is active for none of the first RunFrame
        // and must keep its first-frame call for later.
        obj.SetActive(false);
        scene.RunFrame();
        Assert.False(probe.FirstFrameDone);
        obj.SetActive(true);
        scene.RunFrame();
        scene.RunFrame();
        Assert.Equal(["p:created", "p:activated", "p:deactivated", "p:activated", "p:first"], log.Calls);
        // The first-frame call does not replace the ordinary one: both of the runs made after
        // showing count, which gives 2.
        Assert.Equal(2, probe.Frames);
    }

    [Fact]
    public void A_component_activated_during_a_frame_gets_its_first_frame_before_any_frame_call()
    {
        var tree = new Tree();
        Probe? late = null;
        var driver = (Probe)tree.Other.AddComponent(new Probe(tree.Log, "d"));
        // The assignment happens only while late is null, so the driver's second frame does not
        // add another probe.
        driver.WhenFrame = _ => late ??= (Probe)tree.Other.AddComponent(new Probe(tree.Log, "late"));
        tree.Scene.RunFrame();
        Assert.NotNull(late);
        // The probe is created and activated inside the running frame but gets no frame call in
        // it; that starts with the next run, after its first-frame call.
        Assert.Equal(0, late.Frames);
        tree.Scene.RunFrame();
        Assert.Equal(1, late.Frames);
        Assert.Equal(["d:created", "d:activated", "d:first", "late:created", "late:activated", "late:first"], tree.Log.Calls);
    }

    [Fact]
    public void A_component_that_hides_its_object_while_activated_stops_the_activation_of_the_rest()
    {
        var log = new CallLog();
        var scene = new Scene.Scene();
        var obj = new SceneObject("O");
        var hider = (Probe)obj.AddComponent(new Probe(log, "h"));
        var other = (Probe)obj.AddComponent(new Probe(log, "o"));
        var child = new SceneObject("Child", obj, []);
        child.AddComponent(new Probe(log, "c"));
        // The hook runs in the middle of activating the object, with the second component and the
        // child still waiting their turn.
        hider.WhenActivated = p => p.Owner.SetActive(false);

        obj.SetParent(scene.Root);
        Assert.Equal(["h:created", "h:activated", "h:deactivated"], log.Take());
        Assert.False(obj.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
        // The second component was never reached, so it is still only attached, and it gets no
        // deactivation because it was never activated.
        Assert.Equal(ComponentState.Attached, other.State);

        // Without removing the hook, showing the object would hide it again at once.
        hider.WhenActivated = null;
        obj.SetActive(true);
        // The first component was created earlier and is only activated again, while the ones that
        // were skipped now get both calls.
        Assert.Equal(["h:activated", "o:created", "o:activated", "c:created", "c:activated"], log.Take());
    }

    [Fact]
    public void A_component_that_shows_its_object_again_while_deactivated_leaves_everything_active()
    {
        var tree = new Tree();
        var first = (Probe)tree.B.Components[0];
        var second = (Probe)tree.B.AddComponent(new Probe(tree.Log, "b2"));
        // Drops the creation and activation of b2, which were logged when it was added to an
        // active object.
        tree.Log.Clear();
        first.WhenDeactivated = p => p.Owner.SetActive(true);

        tree.B.SetActive(false);
        // The first component shows the object again before the hiding has gone further, so b2 and
        // the probe on C get no call and simply stay active.
        Assert.Equal(["b:deactivated", "b:activated"], tree.Log.Calls);
        Assert.True(tree.B.ActiveInHierarchy);
        Assert.True(second.IsActive);
        Assert.True(tree.C.Components[0].IsActive);
    }

    [Fact]
    public void A_component_that_destroys_its_object_while_created_lives_until_the_end_of_the_frame()
    {
        var log = new CallLog();
        var scene = new Scene.Scene();
        var obj = new SceneObject("O");
        var probe = (Probe)obj.AddComponent(new Probe(log, "p"));
        // Destroy is called while the object is still being placed in the scene. It only marks the
        // object as pending, so the object is alive until RunFrame ends.
        probe.WhenCreated = p => p.Owner.Destroy();
        obj.SetParent(scene.Root);
        Assert.True(SceneObject.IsAlive(obj));
        Assert.True(obj.IsDestroyPending);
        scene.RunFrame();
        Assert.False(SceneObject.IsAlive(obj));
        Assert.False(Component.IsAlive(probe));
        // Only the last call is checked; the test leaves open which calls come before destruction.
        Assert.Equal("p:destroyed", log.Calls[^1]);
        // Destruction also takes the object out of its parent's list of children.
        Assert.Empty(scene.Root.Children);
    }

    [Fact]
    public void Errors_in_lifecycle_calls_are_logged_and_the_runtime_goes_on()
    {
        using var capture = new LogCapture();
        var log = new CallLog();
        var scene = new Scene.Scene();
        var obj = new SceneObject("O");
        var thrower = (Probe)obj.AddComponent(new Probe(log, "t"));
        obj.AddComponent(new Probe(log, "next"));
        // The probe logs its call before running the hook, so a call that throws still appears in
        // the log.
        thrower.WhenCreated = _ => throw new InvalidOperationException("échec à la création");
        thrower.WhenFrame = _ => throw new InvalidOperationException("échec à la frame");

        obj.SetParent(scene.Root);
        scene.RunFrame();
        scene.RunFrame();

        // A failed creation stops neither the activation of the same component nor the calls to
        // the next one.
        Assert.Equal(["t:created", "t:activated", "next:created", "next:activated", "t:first", "next:first"], log.Calls);
        var errors = capture.Lines(LogLevel.Error).ToList();
        Assert.Single(errors, e => e.Contains("échec à la création", StringComparison.Ordinal));
        // The frame hook throws in both runs, so a component that fails is not switched off and is
        // called again in the next frame.
        Assert.Equal(2, errors.Count(e => e.Contains("échec à la frame", StringComparison.Ordinal)));
        Assert.Equal(2, scene.FrameCount);
    }

    [Fact]
    public void The_scene_root_stays_active_and_in_place()
    {
        var scene = new Scene.Scene();
        Assert.True(scene.Root.ActiveInHierarchy);
        // Objects count as active through their chain of parents up to the root, so the root
        // refuses to be hidden, destroyed or moved.
        Assert.Throws<InvalidOperationException>(() => scene.Root.SetActive(false));
        Assert.Throws<InvalidOperationException>(() => scene.Root.Destroy());
        Assert.Throws<InvalidOperationException>(() => scene.Root.SetParent(new SceneObject("X")));
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var tree = new Tree();
        // C lies below A through B, so this move would close a loop and cut the three objects off
        // from the root.
        Assert.Throws<InvalidOperationException>(() => tree.A.SetParent(tree.C));
        // The refusal comes before anything changes: A is still under the root.
        Assert.Same(tree.Scene.Root, tree.A.Parent);
    }
}
