using System.Numerics;

namespace Brelo.Runtime.Input;

/// <summary>What a drag is doing, for an <see cref="IInputHandler"/>.</summary>
public enum DragPhase
{
    /// <summary>The primary button went down on the handler.</summary>
    Began,

    /// <summary>The pointer moved while the button is held.</summary>
    Moved,

    /// <summary>The button was released (anywhere).</summary>
    Ended,
}

/// <summary>
/// A component that takes pointer and keyboard input itself (a chart scrolled sideways, for instance). The router hands
/// it the wheel turned over it, the drags that begin on it and, while it has the focus, the keys; what it leaves unused
/// goes on as usual (the wheel to the scroll area around it).
/// </summary>
public interface IInputHandler
{
    /// <summary>Whether a click or Tab gives it the keyboard focus.</summary>
    bool TakesFocus { get; }

    /// <summary>The wheel turned over it; answers whether it used the notches.</summary>
    bool OnWheel(Vector2 notches, KeyModifiers modifiers);

    /// <summary>A drag that began on it, with the pointer in window pixels.</summary>
    void OnDrag(DragPhase phase, Vector2 pointer);

    /// <summary>A key while it has the focus; answers whether it used it.</summary>
    bool OnKey(KeyStroke stroke);
}
