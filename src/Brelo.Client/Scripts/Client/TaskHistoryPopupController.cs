using System.Globalization;
using System.Numerics;
using Brelo.Protocol;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>The popup that pages through the current household's history of task events, with cancellation.</summary>
public sealed class TaskHistoryPopupController : Component
{
    public SceneObject? popupRoot;

    public SceneObject eventsContainer = null!;

    public TextLabel? titleText;

    public Button? closeButton;

    public SceneObject historyItemTemplate = null!;

    /// <summary>Says what stands in the list's place while it loads, when it is empty, or what failed; optional.</summary>
    public TextLabel? statusText;

    internal const float LoadMoreRowHeight = 40f;

    private readonly List<SceneObject> spawnedRows = [];

    // Every event received since the last refresh, cancelled ones included: a page that starts one event early
    // (the server still counts a cancellation that failed) must not show an event twice.
    private readonly HashSet<int> receivedEventIds = [];
    private SceneObject? loadMoreRow;
    private int loadedCount;
    private bool hasMore;
    private int refreshGeneration;

    /// <summary>The event rows on screen, in the order they were added.</summary>
    internal IReadOnlyList<SceneObject> SpawnedRows => spawnedRows;

    /// <summary>The current load-more row, if any.</summary>
    internal SceneObject? LoadMoreRow => loadMoreRow;

    /// <summary>Events received since the last refresh, less the ones cancelled since: the offset of the next page.</summary>
    internal int LoadedCount => loadedCount;

    /// <summary>Hides the popup.</summary>
    public void Close()
    {
        if (SceneObject.IsAlive(popupRoot))
        {
            popupRoot.SetActive(false);
        }
    }

    protected override void OnCreated()
    {
        if (IsAlive(closeButton))
        {
            closeButton.Clicked += Close;
        }
    }

    protected override async void OnActivated() => await RefreshAsync();

    private async Task RefreshAsync()
    {
        ClearRows();
        receivedEventIds.Clear();
        loadedCount = 0;
        hasMore = false;
        // An answer asked for before the latest activation belongs to a list that is gone.
        var generation = ++refreshGeneration;
        if (IsAlive(titleText))
        {
            titleText.Text = "Historique";
        }
        if (!FoyerSession.HasCurrentFoyer)
        {
            StatusLine.Show(statusText, "Aucun foyer sélectionné.");
            return;
        }
        StatusLine.Show(statusText, "Chargement de l'historique...");
        var response = await TaskNetworkService.Instance.GetFoyerHistoryAsync(FoyerSession.CurrentFoyerId, loadedCount);
        if (!IsCurrent(generation))
        {
            return;
        }
        if (!response.Success)
        {
            StatusLine.Show(statusText, StatusLine.Failure("Impossible de charger l'historique", response.Error));
            return;
        }
        StatusLine.Show(statusText, response.Events.Count == 0 && !response.HasMore ? "Aucune réalisation pour l'instant." : string.Empty);
        AddPage(response);
        UpdateLoadMoreRow();
    }

    // A destroyed popup has nowhere to put rows, and no next refresh would take them away.
    private bool IsCurrent(int generation) => generation == refreshGeneration && IsAlive(this);

    private async Task LoadMoreAsync()
    {
        if (!hasMore || !FoyerSession.HasCurrentFoyer)
        {
            return;
        }
        if (SceneObject.IsAlive(loadMoreRow))
        {
            loadMoreRow.GetComponent<Button>()!.Interactable = false;
        }
        var generation = refreshGeneration;
        TaskResponse response;
        try
        {
            response = await TaskNetworkService.Instance.GetFoyerHistoryAsync(FoyerSession.CurrentFoyerId, loadedCount);
        }
        catch (Exception e)
        {
            // Nothing was sent: offer the same page again, as after a failed answer, rather than a dead button.
            Brelo.Runtime.Scene.Scene.ReportUnhandled(e);
            if (IsCurrent(generation))
            {
                StatusLine.Show(statusText, "La suite n'a pas pu être demandée.");
                UpdateLoadMoreRow();
            }
            return;
        }
        if (!IsCurrent(generation))
        {
            return;
        }
        if (response.Success)
        {
            StatusLine.Show(statusText, string.Empty);
            AddPage(response);
        }
        else
        {
            StatusLine.Show(statusText, StatusLine.Failure("Impossible de charger la suite", response.Error));
        }
        UpdateLoadMoreRow();
    }

    private void AddPage(TaskResponse response)
    {
        foreach (var evt in response.Events)
        {
            if (!receivedEventIds.Add(evt.Id))
            {
                continue;
            }
            try
            {
                SpawnRow(evt);
            }
            catch (Exception e)
            {
                // The half-filled row stays tracked; the rest of the page and the paging go on.
                Brelo.Runtime.Scene.Scene.ReportUnhandled(e);
            }
        }
        loadedCount += response.Events.Count;
        hasMore = response.HasMore;
    }

    private void UpdateLoadMoreRow()
    {
        DestroyLoadMoreRow();
        if (hasMore)
        {
            loadMoreRow = SpawnLoadMoreRow();
        }
    }

    private SceneObject SpawnLoadMoreRow()
    {
        var row = new SceneObject("LoadMoreRow", null, typeof(RectLayout), typeof(LayoutHints), typeof(Image), typeof(Button));
        row.SetParent(eventsContainer);
        row.MoveToEnd();
        row.GetComponent<LayoutHints>()!.PreferredHeight = LoadMoreRowHeight;
        var image = row.GetComponent<Image>()!;
        image.Color = new Rgba(1f, 1f, 1f, 0.15f);
        var button = row.GetComponent<Button>()!;
        button.TargetGraphic = image;
        button.Clicked += () => _ = LoadMoreAsync();

        var text = new SceneObject("Text", null, typeof(RectLayout));
        text.SetParent(row);
        var rect = text.GetComponent<RectLayout>()!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        var label = text.AddComponent<TextLabel>();
        label.Font = TextLabel.DefaultFont;
        label.FontSize = 16;
        label.Alignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.Text = "Charger plus";
        return row;
    }

    private void ClearRows()
    {
        TemplateRows.DestroyAll(spawnedRows);
        DestroyLoadMoreRow();
    }

    private void DestroyLoadMoreRow()
    {
        if (SceneObject.IsAlive(loadMoreRow))
        {
            loadMoreRow.Destroy();
        }
        loadMoreRow = null;
    }

    private void SpawnRow(TaskEventDto evt)
    {
        var row = SceneObject.Instantiate(historyItemTemplate, eventsContainer);
        var view = row.AddComponent<HistoryItemView>();
        // Tracked before its set-up, so that a row which fails half-way still goes with the next refresh.
        spawnedRows.Add(row);
        view.Setup(evt, (taskId, eventId) => OnCancelRequested(row, taskId, eventId));
    }

    private void OnCancelRequested(SceneObject row, int taskId, int eventId)
    {
        spawnedRows.Remove(row);
        row.Destroy();
        // The server drops a cancelled event from the history, so the next page starts one event earlier; were the
        // offset kept, the event after the last one shown would never be listed.
        if (loadedCount > 0)
        {
            loadedCount--;
        }
        _ = SendCancelAsync(taskId, eventId);
    }

    private async Task SendCancelAsync(int taskId, int eventId)
    {
        var generation = refreshGeneration;
        TaskResponse response;
        try
        {
            response = await TaskNetworkService.Instance.CancelEventAsync(taskId, eventId);
        }
        catch (Exception e)
        {
            // Nobody waits for this operation: without this the error would vanish with it.
            Brelo.Runtime.Scene.Scene.ReportUnhandled(e);
            if (IsCurrent(generation))
            {
                StatusLine.Show(statusText, "L'annulation n'a pas pu être envoyée : rouvre l'historique pour voir où elle en est.");
            }
            return;
        }
        if (!response.Success)
        {
            Log.Warning(string.Format(CultureInfo.CurrentCulture, "[TaskHistoryPopupController] Échec de l'annulation de l'événement {0} : {1}", eventId, response.Error));
            // The row went at the click: the list no longer shows the event that still stands.
            if (IsCurrent(generation))
            {
                StatusLine.Show(statusText, StatusLine.Failure("L'annulation n'a pas abouti", response.Error) + " Rouvre l'historique pour le voir à jour.");
            }
        }
    }
}
