using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Widgets;

/// <summary>A clickable control. A non-interactable button ignores clicks and looks disabled.</summary>
public sealed class Button : Component
{
    private bool interactable = true;
    private Image? targetGraphic;

    /// <summary>Raised on a click while interactable.</summary>
    public event Action? Clicked;

    /// <summary>Whether clicks are taken.</summary>
    public bool Interactable { get => interactable; set => SetVisualValue(ref interactable, value); }

    /// <summary>
    /// How long after a click taken from the pointer or the keyboard further ones are dropped, so that a double-click on an
    /// action button acts once (zero: every click counts). Clicks made in code are never held off.
    /// </summary>
    public TimeSpan HoldOff { get; set; }

    /// <summary>The image that shows the button's state (normal, hover, pressed, disabled).</summary>
    public Image? TargetGraphic { get => targetGraphic; set => SetVisualValue(ref targetGraphic, value); }

    /// <summary>Clicks the button as a user would: nothing happens unless it is interactable and active.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActive)
        {
            return false;
        }
        if (Scene is { } scene)
        {
            scene.RunHandler(() => Clicked?.Invoke());
        }
        else
        {
            Clicked?.Invoke();
        }
        return true;
    }

    /// <summary>Number of listeners; for tests.</summary>
    public int ListenerCount => Clicked?.GetInvocationList().Length ?? 0;
}
