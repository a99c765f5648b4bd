using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Tests;

/// <summary>A component with references and collections, to see what a template copy does with them.</summary>
public sealed class Holder : Component
{
    private readonly List<SceneObject> items = [];

    public List<SceneObject> Items => items;

    public SceneObject?[] Slots { get; set; } = [];

    public Component? Linked { get; set; }

    public Func<int>? Callback { get; set; }
}
