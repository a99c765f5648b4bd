using Brelo.Protocol;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>The current household's tasks, one row per task, reloaded each time the list becomes active.</summary>
public sealed class TaskListController : Component
{
    /// <summary>The row template, copied once per task.</summary>
    public SceneObject taskItemTemplate = null!;

    /// <summary>The parent of every row.</summary>
    public SceneObject tasksContainer = null!;

    /// <summary>Says what stands in the list's place while it loads, when it is empty or when it failed; optional.</summary>
    public TextLabel? statusText;

    private readonly List<SceneObject> spawnedItems = [];

    // Only the latest refresh builds rows, so two refreshes in flight never leave both answers on screen.
    private int refreshGeneration;

    /// <summary>The rows built since the last clear, in the order they were built.</summary>
    internal IReadOnlyList<SceneObject> SpawnedItems => spawnedItems;

    protected override async void OnActivated() => await RefreshAsync();

    /// <summary>Reloads the tasks of the current household.</summary>
    public async Task RefreshAsync()
    {
        TemplateRows.DestroyAll(spawnedItems);
        var generation = ++refreshGeneration;
        if (!FoyerSession.HasCurrentFoyer)
        {
            StatusLine.Show(statusText, "Aucun foyer sélectionné.");
            return;
        }
        StatusLine.Show(statusText, "Chargement des tâches...");
        var response = await TaskNetworkService.Instance.ListTasksAsync(FoyerSession.CurrentFoyerId);
        // A destroyed list has no next refresh to take rows away again.
        if (generation != refreshGeneration || !IsAlive(this))
        {
            return;
        }
        if (!response.Success)
        {
            Log.Warning("[TaskListController] " + response.Error);
            StatusLine.Show(statusText, StatusLine.Failure("Impossible de charger les tâches", response.Error));
            return;
        }
        StatusLine.Show(statusText, response.Tasks.Count == 0 ? "Aucune tâche pour l'instant." : string.Empty);
        foreach (var task in response.Tasks)
        {
            spawnedItems.Add(TemplateRows.Spawn<TaskItemView>(taskItemTemplate, tasksContainer, view => view.Setup(task)));
        }
    }
}
