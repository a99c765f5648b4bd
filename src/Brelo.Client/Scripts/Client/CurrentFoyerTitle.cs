using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>Names the current household on the household panel's title while the panel is shown.</summary>
public sealed class CurrentFoyerTitle : Component
{
    /// <summary>The title when no household is current.</summary>
    public const string NoFoyerTitle = "Mon foyer";

    public TextLabel titleText = null!;

    protected override void OnActivated()
    {
        FoyerSession.FoyerChanged += OnFoyerChanged;
        titleText.Text = FoyerSession.HasCurrentFoyer ? FoyerSession.CurrentFoyerNom ?? string.Empty : NoFoyerTitle;
    }

    protected override void OnDeactivated() => FoyerSession.FoyerChanged -= OnFoyerChanged;

    private void OnFoyerChanged(int foyerId, string nom) => titleText.Text = nom;
}
