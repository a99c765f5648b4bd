using System.Numerics;
using Brelo.Protocol;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using Brelo.Runtime.Widgets.Charts;

namespace Brelo.Client;

/// <summary>
/// The statistics panel: on each activation it loads the current household's statistics and draws two bar charts,
/// each member's score (highest first) and the completions of each task by each member.
/// </summary>
public sealed class FoyerStatsPanelController : Component
{
    private const float ChartHeight = 320;

    /// <summary>The width of each chart; the scene centres the charts rather than stretching them.</summary>
    internal const float ChartWidth = 380;

    /// <summary>Hidden by <see cref="Close"/>; optional.</summary>
    public SceneObject? panelRoot;

    /// <summary>Calls <see cref="Close"/> when clicked; optional.</summary>
    public Button? closeButton;

    /// <summary>The parent of the score chart.</summary>
    public SceneObject scoreTableContainer = null!;

    /// <summary>The parent of the per-task chart.</summary>
    public SceneObject chartContainer = null!;

    /// <summary>Says what stands in the charts' place while they load, when nothing was done yet or when loading failed; optional.</summary>
    public TextLabel? statusText;

    private readonly List<SceneObject> spawnedRows = [];
    private int refreshToken;

    /// <summary>Hides the panel; the charts and a request in flight stay as they are.</summary>
    public void Close()
    {
        if (SceneObject.IsAlive(panelRoot))
        {
            panelRoot.SetActive(false);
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
        var token = ++refreshToken;
        ClearRows();
        if (!FoyerSession.HasCurrentFoyer)
        {
            StatusLine.Show(statusText, "Aucun foyer sélectionné.");
            return;
        }
        StatusLine.Show(statusText, "Chargement des statistiques...");
        var response = await TaskNetworkService.Instance.GetFoyerStatsAsync(FoyerSession.CurrentFoyerId);
        // Only the latest refresh draws; an older answer is dropped unread. A destroyed panel has nowhere to draw.
        if (token != refreshToken || !IsAlive(this))
        {
            return;
        }
        if (!response.Success)
        {
            // A failure must not look like a household where nothing was done.
            StatusLine.Show(statusText, StatusLine.Failure("Impossible de charger les statistiques", response.Error));
            return;
        }
        StatusLine.Show(statusText, response.Stats.Count == 0 ? "Aucune tâche faite pour l'instant : les statistiques viendront avec les premières." : string.Empty);
        BuildScoreChart(response.Stats);
        BuildTaskChart(response.Stats);
    }

    private void ClearRows() => TemplateRows.DestroyAll(spawnedRows);

    private BarChart CreateBarChart(string name, SceneObject parent)
    {
        var chartObject = new SceneObject(name, null, typeof(RectLayout), typeof(LayoutHints));
        chartObject.SetParent(parent);
        chartObject.GetComponent<RectLayout>()!.Size = new Vector2(ChartWidth, ChartHeight);
        var hints = chartObject.GetComponent<LayoutHints>()!;
        hints.PreferredWidth = ChartWidth;
        hints.MinWidth = ChartWidth;
        hints.PreferredHeight = ChartHeight;
        hints.MinHeight = ChartHeight;
        var chart = chartObject.AddComponent<BarChart>();
        chart.InitDefaultChart();
        chart.RemoveAllData();
        spawnedRows.Add(chartObject);
        return chart;
    }

    private void BuildScoreChart(IReadOnlyList<FoyerStatEntryDto> stats)
    {
        var rows = new List<(int UtilisateurId, string UtilisateurNom, long TotalScore)>();
        var rowOf = new Dictionary<(int, string), int>();
        foreach (var entry in stats)
        {
            if (!rowOf.TryGetValue((entry.UtilisateurId, entry.UtilisateurNom), out var i))
            {
                i = rows.Count;
                rowOf.Add((entry.UtilisateurId, entry.UtilisateurNom), i);
                rows.Add((entry.UtilisateurId, entry.UtilisateurNom, 0));
            }
            // 64-bit: a product of two 32-bit values is exact, and a sum neither wraps nor stops the panel.
            rows[i] = rows[i] with { TotalScore = AddClamped(rows[i].TotalScore, (long)entry.Count * entry.Points) };
        }
        var ranked = rows.OrderByDescending(r => r.TotalScore).ToList();

        var chart = CreateBarChart("ScoreChart", scoreTableContainer);
        chart.EnsureTitle().Text = "Score par utilisateur";
        chart.EnsureTooltip();
        chart.EnsureXAxis().Type = AxisType.Category;
        chart.EnsureYAxis().Type = AxisType.Value;
        foreach (var row in ranked)
        {
            // The id gives the member's bar its colour and tells two members of one name apart.
            chart.AddXAxisCategory(row.UtilisateurNom, row.UtilisateurId);
        }
        chart.AddBarSeries("Points");
        foreach (var row in ranked)
        {
            chart.AddValue(0, row.TotalScore);
        }
    }

    private void BuildTaskChart(IReadOnlyList<FoyerStatEntryDto> stats)
    {
        var chart = CreateBarChart("StatsChart", chartContainer);
        chart.EnsureTitle().Text = "Réalisations par tâche";
        chart.EnsureTooltip();
        chart.EnsureLegend();
        chart.EnsureXAxis().Type = AxisType.Category;
        chart.EnsureYAxis().Type = AxisType.Value;

        var tasks = new List<string>();
        var seenTasks = new HashSet<string>(StringComparer.Ordinal);
        var pairs = new List<(int UtilisateurId, string UtilisateurNom)>();
        var seenPairs = new HashSet<(int, string)>();
        // The first entry for a task name and a user id gives the count; later ones are ignored.
        var firstCount = new Dictionary<(string, int), int>();
        foreach (var entry in stats)
        {
            if (seenTasks.Add(entry.TaskNom))
            {
                tasks.Add(entry.TaskNom);
            }
            if (seenPairs.Add((entry.UtilisateurId, entry.UtilisateurNom)))
            {
                pairs.Add((entry.UtilisateurId, entry.UtilisateurNom));
            }
            firstCount.TryAdd((entry.TaskNom, entry.UtilisateurId), entry.Count);
        }
        var users = pairs.OrderBy(p => p.UtilisateurNom, StringComparer.CurrentCulture).ToList();

        foreach (var taskNom in tasks)
        {
            chart.AddXAxisCategory(taskNom);
        }
        foreach (var user in users)
        {
            chart.AddBarSeries(user.UtilisateurNom).Key = user.UtilisateurId;
        }
        foreach (var taskNom in tasks)
        {
            for (var userIndex = 0; userIndex < users.Count; userIndex++)
            {
                var count = firstCount.TryGetValue((taskNom, users[userIndex].UtilisateurId), out var found) ? found : 0;
                chart.AddValue(userIndex, count);
            }
        }
    }

    private static long AddClamped(long sum, long product)
    {
        var result = unchecked(sum + product);
        // Overflow only when both have the same sign and the result's differs.
        if (((sum ^ result) & (product ^ result)) < 0)
        {
            return sum < 0 ? long.MinValue : long.MaxValue;
        }
        return result;
    }
}
