using Brelo.Protocol;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>One item of the household list: the household's name on its button and its join code; a click picks it.</summary>
public sealed class FoyerItemView : Component
{
    private Button button = null!;
    private TextLabel label = null!;
    private TextLabel foyerIdLabel = null!;
    private int foyerId;
    private string nom = string.Empty;
    private Action<int, string>? onSelected;

    /// <summary>What follows the join code of the household that is open now.</summary>
    public const string CurrentMark = " · foyer actuel";

    /// <summary>The id of the item's household.</summary>
    public int FoyerId => foyerId;

    /// <summary>The name of the item's household.</summary>
    public string Nom => nom;

    /// <summary>
    /// Fills the item from one household and wires its button; called once per fresh copy of the template.
    /// <paramref name="isCurrent"/> marks the household that is open now.
    /// </summary>
    public void Setup(FoyerDto foyer, Action<int, string> onSelected, bool isCurrent = false)
    {
        this.onSelected = onSelected;
        var panel = Child(Owner, "Panel");
        var buttonObject = Child(panel, "Button");
        button = buttonObject.GetComponent<Button>() ?? throw Missing("Button", "bouton");
        label = buttonObject.GetComponentInChildren<TextLabel>() ?? throw Missing("Button", "texte");
        foyerIdLabel = Child(panel, "foyerID").GetComponent<TextLabel>() ?? throw Missing("foyerID", "texte");
        foyerId = foyer.Id;
        nom = foyer.Nom;
        label.Text = foyer.Nom;
        foyerIdLabel.Text = "Code : " + foyer.JoinCode + (isCurrent ? CurrentMark : string.Empty);
        button.Clicked += OnClicked;
    }

    private static SceneObject Child(SceneObject parent, string name) =>
        parent.FindChild(name) ?? throw new InvalidOperationException($"Modèle d'élément de foyer : enfant '{name}' introuvable sous '{parent.Name}'.");

    private static InvalidOperationException Missing(string child, string what) =>
        new($"Modèle d'élément de foyer : pas de {what} sur '{child}'.");

    private void OnClicked() => onSelected?.Invoke(foyerId, nom);
}
