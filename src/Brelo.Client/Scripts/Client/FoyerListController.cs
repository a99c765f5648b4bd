using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>The list of the signed-in user's households, reloaded each time it becomes active; a pick makes one current.</summary>
public sealed class FoyerListController : Component
{
    /// <summary>The item template, copied once per household.</summary>
    public SceneObject foyerItemTemplate = null!;

    /// <summary>The parent of every item.</summary>
    public SceneObject foyersContainer = null!;

    /// <summary>The household panel shown after a pick.</summary>
    public SceneObject? monFoyerPanel;

    /// <summary>Says what stands in the list's place while it loads, when it is empty or when it failed; optional.</summary>
    public TextLabel? statusText;

    private readonly List<SceneObject> spawnedItems = [];

    // Only the latest refresh builds items, so two refreshes in flight never leave both answers on screen.
    private int refreshGeneration;

    /// <summary>The items built since the last clear, in the order they were built.</summary>
    public IReadOnlyList<SceneObject> SpawnedItems => spawnedItems;

    protected override async void OnActivated() => await RefreshAsync();

    /// <summary>Destroys the current items, asks the server for the user's households and builds one item for each.</summary>
    public async Task RefreshAsync()
    {
        TemplateRows.DestroyAll(spawnedItems);
        var generation = ++refreshGeneration;
        StatusLine.Show(statusText, "Chargement de tes foyers...");
        var response = await FoyerNetworkService.Instance.ListMyFoyersAsync();
        // A destroyed list has no next refresh to take items away again.
        if (generation != refreshGeneration || !IsAlive(this))
        {
            return;
        }
        if (!response.Success)
        {
            Log.Warning("[FoyerListController] " + response.Error);
            StatusLine.Show(statusText, StatusLine.Failure("Impossible de charger tes foyers", response.Error));
            return;
        }
        StatusLine.Show(statusText, response.Foyers.Count == 0 ? "Tu n'as encore aucun foyer : crée-en un ou rejoins-en un avec son code." : string.Empty);
        foreach (var foyer in response.Foyers)
        {
            var isCurrent = FoyerSession.HasCurrentFoyer && FoyerSession.CurrentFoyerId == foyer.Id;
            spawnedItems.Add(TemplateRows.Spawn<FoyerItemView>(foyerItemTemplate, foyersContainer, view => view.Setup(foyer, OnFoyerSelected, isCurrent)));
        }
    }

    private void OnFoyerSelected(int foyerId, string nom)
    {
        FoyerSession.SetCurrentFoyer(foyerId, nom);
        Owner.SetActive(false);
        if (SceneObject.IsAlive(monFoyerPanel))
        {
            monFoyerPanel.SetActive(true);
        }
    }
}
