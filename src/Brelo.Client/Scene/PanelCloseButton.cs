using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>A panel's back button: a click hides the panel, uncovering the screen beneath it.</summary>
public sealed class PanelCloseButton : PanelSwitchButton
{
    protected override bool Shows => false;

    /// <summary>Makes <paramref name="button"/> close <paramref name="panel"/>.</summary>
    public static PanelCloseButton Attach(SceneObject panel, Button button)
    {
        var close = panel.AddComponent<PanelCloseButton>();
        close.button = button;
        close.panel = panel;
        return close;
    }
}
