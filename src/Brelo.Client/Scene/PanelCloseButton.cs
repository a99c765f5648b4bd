using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>A panel's back button: a click hides the panel, uncovering the screen beneath it.</summary>
public sealed class PanelCloseButton : Component
{
    public Button button = null!;

    public SceneObject? panel;

    protected override void OnActivated() => button.Clicked += OnClicked;

    protected override void OnDeactivated() => button.Clicked -= OnClicked;

    private void OnClicked()
    {
        if (SceneObject.IsAlive(panel))
        {
            panel.SetActive(false);
        }
    }
}
