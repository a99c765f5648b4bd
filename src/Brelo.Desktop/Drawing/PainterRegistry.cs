using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Desktop.Drawing;

/// <summary>
/// Which painter draws which kind of component. The scene painter asks it for every component it meets, so a new
/// widget kind is drawn by registering its painter here, without touching the loop.
/// </summary>
public sealed class PainterRegistry
{
    private readonly Dictionary<Type, Entry> painters = [];

    /// <summary>A registry with the painters of the runtime's own widgets.</summary>
    public static PainterRegistry CreateDefault()
    {
        var registry = new PainterRegistry();
        registry.Register<Image>(ImagePainter.Draw);
        registry.Register<Button>(ButtonPainter.Draw);
        registry.Register<TextInput>(TextInputPainter.Draw);
        registry.Register<TextLabel>(LabelPainter.Draw);
        registry.Register<BarChart>(BarChartPainter.Draw, followsPointer: true);
        return registry;
    }

    /// <summary>
    /// Sets the painter of a component kind (replacing any earlier one). A painter that follows the pointer
    /// (a tooltip, a highlight) asks for <paramref name="followsPointer"/>: the window then redraws when the pointer moves.
    /// </summary>
    public void Register<T>(Action<T, PaintContext> painter, bool followsPointer = false)
        where T : Component => painters[typeof(T)] = new Entry((c, ctx) => painter((T)c, ctx), followsPointer);

    internal bool TryGet(Type componentType, out Action<Component, PaintContext> painter, out bool followsPointer)
    {
        if (painters.TryGetValue(componentType, out var entry))
        {
            painter = entry.Paint;
            followsPointer = entry.FollowsPointer;
            return true;
        }
        painter = static (_, _) => { };
        followsPointer = false;
        return false;
    }

    private sealed record Entry(Action<Component, PaintContext> Paint, bool FollowsPointer);
}
