using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Tests;

public sealed class LifecycleTests
{
    private sealed class Probe : Component
    {
        public static List<string> Calls { get; } = [];

        public string Tag { get; set; } = "";

        protected override void OnCreated() => Calls.Add($"{Tag}:created");

        protected override void OnActivated() => Calls.Add($"{Tag}:activated");

        protected override void OnFirstFrame() => Calls.Add($"{Tag}:first");

        protected override void OnDeactivated() => Calls.Add($"{Tag}:deactivated");

        protected override void OnDestroyed() => Calls.Add($"{Tag}:destroyed");
    }

    [Fact]
    public void Hiding_an_ancestor_deactivates_at_once_and_destruction_waits_for_the_end_of_the_frame()
    {
        Probe.Calls.Clear();
        var scene = new Scene.Scene();
        var panel = scene.CreateObject("Panel");
        var child = new SceneObject("Child");
        child.AddComponent(new Probe { Tag = "c" });
        child.SetParent(panel);
        scene.RunFrame();
        panel.SetActive(false);
        Assert.Equal(["c:created", "c:activated", "c:first", "c:deactivated"], Probe.Calls);
        panel.SetActive(true);
        child.Destroy();
        Assert.True(SceneObject.IsAlive(child));
        scene.RunFrame();
        Assert.False(SceneObject.IsAlive(child));
        Assert.Equal(["c:created", "c:activated", "c:first", "c:deactivated", "c:activated", "c:deactivated", "c:destroyed"], Probe.Calls);
    }
}
