using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Testing;

/// <summary>Look-ups and clicks for headless UI tests.</summary>
public static class SceneTestHelpers
{
    /// <summary>Follows direct-child names separated by '/' (as in "Panel/Button"); none when a step is missing.</summary>
    public static SceneObject? FindPath(this SceneObject start, string path)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(path);
        var node = start;
        foreach (var name in path.Split('/'))
        {
            node = node.FindChild(name);
            if (node is null)
            {
                return null;
            }
        }
        return node;
    }

    /// <summary>The first object below <paramref name="start"/> with this exact name, depth first, inactive ones included.</summary>
    public static SceneObject? FindDescendant(this SceneObject start, string name)
    {
        ArgumentNullException.ThrowIfNull(start);
        foreach (var child in start.Children)
        {
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
            if (child.FindDescendant(name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The component of the kind on the object at <paramref name="path"/>; throws naming what is missing.</summary>
    public static T Require<T>(this SceneObject start, string path)
        where T : Component
    {
        var node = start.FindPath(path) ?? throw new InvalidOperationException($"Objet introuvable : {path}");
        return node.GetComponent<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} absent de {path}");
    }

    /// <summary>Clicks the button at <paramref name="path"/> as a user would; answers whether the click was taken.</summary>
    public static bool Click(this SceneObject start, string path) => start.Require<Button>(path).Click();
}
