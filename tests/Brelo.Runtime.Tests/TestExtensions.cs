using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Tests;

internal static class TestExtensions
{
    /// <summary>An image on the object, or none when the object is already destroyed.</summary>
    public static Component? AddComponentIfAlive(this SceneObject obj) =>
        obj.IsDestroyed ? null : obj.AddComponent<Image>();
}
