using Brelo.Protocol;
using Brelo.Runtime.Layout;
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

    protected override async void OnActivated() => await RefreshAsync(keepPlace: false);

    /// <summary>
    /// Reloads the tasks of the current household. The list stays where it was scrolled to, and a task that was not
    /// there before (the one just created) is brought into view.
    /// </summary>
    public Task RefreshAsync() => RefreshAsync(keepPlace: true);

    // Shown afresh on activation, from the top; kept in place when reloaded under the user's eyes.
    private async Task RefreshAsync(bool keepPlace)
    {
        var scroll = tasksContainer.GetComponent<ScrollArea>();
        var place = scroll?.ScrollOffset ?? 0;
        var shown = keepPlace ? ShownTaskIds() : null;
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
        SceneObject? added = null;
        foreach (var task in response.Tasks)
        {
            var row = TemplateRows.Spawn<TaskItemView>(taskItemTemplate, tasksContainer, view => view.Setup(task));
            spawnedItems.Add(row);
            if (shown is not null && !shown.Contains(task.Id))
            {
                added ??= row;
            }
        }
        if (keepPlace && scroll is not null)
        {
            scroll.ScrollOffset = place;
            if (added is not null)
            {
                scroll.ScrollIntoView(added);
            }
        }
    }

    private HashSet<int> ShownTaskIds()
    {
        var ids = new HashSet<int>();
        foreach (var row in spawnedItems)
        {
            if (row.GetComponent<TaskItemView>() is { } view)
            {
                ids.Add(view.TaskId);
            }
        }
        return ids;
    }
}
