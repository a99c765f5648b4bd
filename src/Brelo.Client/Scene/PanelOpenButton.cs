using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>A button that shows a panel; the panel's screens reload as they become active.</summary>
public sealed class PanelOpenButton : Component
{
    public Button button = null!;

    public SceneObject? panel;

    protected override void OnActivated() => button.Clicked += OnClicked;

    protected override void OnDeactivated() => button.Clicked -= OnClicked;

    private void OnClicked()
    {
        if (SceneObject.IsAlive(panel))
        {
            panel.SetActive(true);
        }
    }
}
