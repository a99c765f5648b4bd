using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;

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
        var response = await FoyerNetworkService.Instance.ListMyFoyersAsync();
        // A destroyed list has no next refresh to take items away again.
        if (generation != refreshGeneration || !IsAlive(this))
        {
            return;
        }
        if (!response.Success)
        {
            Log.Warning("[FoyerListController] " + response.Error);
            return;
        }
        foreach (var foyer in response.Foyers)
        {
            spawnedItems.Add(TemplateRows.Spawn<FoyerItemView>(foyerItemTemplate, foyersContainer, view => view.Setup(foyer, OnFoyerSelected)));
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
