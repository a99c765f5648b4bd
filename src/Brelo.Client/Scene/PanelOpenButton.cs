namespace Brelo.Client;

/// <summary>A button that shows a panel over the screen; the panel's screens reload as they become active.</summary>
public sealed class PanelOpenButton : PanelSwitchButton
{
    protected override bool Shows => true;
}
