namespace Brelo.Client;

/// <summary>A panel's back button: a click hides the panel, uncovering the screen beneath it.</summary>
public sealed class PanelCloseButton : PanelSwitchButton
{
    protected override bool Shows => false;
}
