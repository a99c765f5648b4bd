namespace Brelo.Runtime.Scene;

public sealed partial class SceneObject
{
    private bool ShouldBeActive() =>
        ActiveSelf && !IsDestroyed && (Parent is null ? rootScene is not null : Parent.ActiveInHierarchy);

    private void RefreshActive(Scene? scene)
    {
        var shouldBeActive = ShouldBeActive();
        if (shouldBeActive != ActiveInHierarchy)
        {
            ApplyActive(shouldBeActive, scene);
        }
    }

    private void ApplyActive(bool active, Scene? scene)
    {
        ActiveInHierarchy = active;
        // By index: a component added by a call below is stepped by its own addition, and stepping it again is refused.
        for (var i = 0; i < components.Count; i++)
        {
            // A call below may have hidden or shown this object again; that nested change has done the rest.
            if (ActiveInHierarchy != active)
            {
                return;
            }
            if (active)
            {
                CreateAndActivate(components[i], scene);
            }
            else
            {
                components[i].Step(LifecycleStep.Deactivate, scene);
            }
        }
        CloseHoles();
        if (children is not { Count: > 0 })
        {
            return;
        }
        // The children as they are now: a call below may move them.
        var snapshot = RentList();
        snapshot.AddRange(children);
        foreach (var child in snapshot)
        {
            if (ActiveInHierarchy != active)
            {
                break;
            }
            if (child.Parent == this)
            {
                child.RefreshActive(scene);
            }
        }
        ReturnList(snapshot);
    }

    // Lists lent to the walks of the tree, which nest as deep as it is: clearing or showing a long list then
    // allocates nothing per object.
    [ThreadStatic]
    private static Stack<List<SceneObject>>? spareLists;

    private static List<SceneObject> RentList() => spareLists is { Count: > 0 } spare ? spare.Pop() : [];

    private static void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        (spareLists ??= new Stack<List<SceneObject>>()).Push(list);
    }

    private void CreateAndActivate(Component component, Scene? scene)
    {
        if (scene is null || component.Owner != this)
        {
            return;
        }
        component.Step(LifecycleStep.Create, scene);
        // The created call may have hidden the object or destroyed it.
        if (ActiveInHierarchy && component.Step(LifecycleStep.Activate, scene) && !component.FirstFrameDone)
        {
            if (component.NeedsFirstFrame)
            {
                scene.QueueFirstFrame(component);
            }
            else
            {
                component.SkipFirstFrame();
            }
        }
    }
}
