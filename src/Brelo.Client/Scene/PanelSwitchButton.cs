using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>A button that shows or hides a panel when clicked; the panel's screens run their activation or deactivation.</summary>
public abstract class PanelSwitchButton : Component
{
    public Button button = null!;

    public SceneObject? panel;

    /// <summary>Whether a click shows the panel (or hides it).</summary>
    protected abstract bool Shows { get; }

    protected override void OnActivated() => button.Clicked += OnClicked;

    protected override void OnDeactivated() => button.Clicked -= OnClicked;

    private void OnClicked()
    {
        if (SceneObject.IsAlive(panel))
        {
            panel.SetActive(Shows);
        }
    }
}
