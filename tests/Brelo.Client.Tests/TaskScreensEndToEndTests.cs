/*
 * Drives the complete app scene against a live local server, pressing the same buttons as a user
 * and waiting for the visible result of each press. Every test starts with its own server and
 * client in a fresh temporary folder, then signs up, creates a household and opens it, since the
 * task screens depend on that order. Waiting means pumping the app until a condition holds, so
 * each helper names the condition that proves its answer has arrived. One test compares the
 * statistics of two members, the other follows the points and the history of one.
 */
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using Brelo.Runtime.Widgets.Charts;
using Brelo.TestServer.Logic;

namespace Brelo.Client.Tests;

/// <summary>
/// The whole app scene against the chores test server over WebSocket and TLS on loopback: a member signs up, creates
/// a household, picks it and works through the task screens as a user would, button by button.
/// </summary>
public sealed class TaskScreensEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// The random part keeps the certificates and device data of separate runs apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "brelo-tasks-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly bool consoleBefore = Log.WriteToConsole;
    private readonly LogCapture logs = new();
    private LiveServer server = null!;
    private LiveClient app = null!;

    /// <summary>
    /// Both shortcuts read through app at each use, so they follow the new client when a test
    /// replaces it.
    /// </summary>
    private BreloSceneRefs Refs => app.Refs;

    private TaskScreensRefs T => app.Refs.Tasks;

    public async Task InitializeAsync()
    {
        Log.WriteToConsole = false;
        // The server must be up first, because the client needs its port and the path of its
        // certificate authority.
        server = await LiveServer.StartAsync(Path.Combine(root, "certs"));
        app = new LiveClient(Path.Combine(root, "device"), server.Port, server.AuthorityPath);
    }

    public async Task DisposeAsync()
    {
        // The server first, while its connection is still open: its stop aborts only live connections.
        await server.DisposeAsync();
        app.Dispose();
        logs.Dispose();
        // The console switch and the two sessions are static and would otherwise carry over into
        // later tests. The folder goes last, once the server and the client that use it have been
        // disposed.
        Log.WriteToConsole = consoleBefore;
        UserSession.ResetForTests();
        FoyerSession.ResetForTests();
        Directory.Delete(root, recursive: true);
    }

    private void PumpUntil(Func<bool> condition, string what) => app.PumpUntil(condition, what);

    /// <summary>
    /// The condition must not already hold before the click unless the click itself undoes it;
    /// otherwise the wait ends without having seen the answer.
    /// </summary>
    private void Click(Button button, Func<bool> done, string what)
    {
        app.Click(button);
        PumpUntil(done, what);
    }

    private static string Name(SceneObject row) => TaskScreenFixture.Label(row, "TaskNameTxt").Text;

    private SceneObject TaskRow(string name) => T.List.SpawnedItems.Single(r => Name(r) == name);

    private int HistoryRowCount => T.History.Popup.SpawnedRows.Count;

    private void CreateTask(string name, string points)
    {
        var rowsBefore = T.List.SpawnedItems.Count;
        T.NameInput.Type(name);
        T.PointsInput.Type(points);
        // Waits for one row more than before, not merely for the status text, so the caller can
        // look the new row up right away.
        Click(T.ValidateButton, () => T.List.SpawnedItems.Count == rowsBefore + 1, "la tâche " + name + " dans la liste");
        Assert.Equal("Tâche '" + name + "' créée.", T.StatusText.Text);
    }

    private void MarkDone(string name)
    {
        var done = TaskScreenFixture.ButtonOf(TaskRow(name), "Done");
        // Pressing Done locks the button and the answer unlocks it, so being interactable again
        // marks the end of the request. This does not tell success from refusal; the scores and
        // history rows checked later do.
        Click(done, () => done.Interactable, "la réponse au marquage de " + name);
    }

    private void SignUp(string nom)
    {
        PumpUntil(() => Refs.NetLink.IsConnectedClient, "la connexion");
        Refs.Login.NameInput.Type(nom);
        Click(Refs.Login.SigninButton, () => UserSession.IsLoggedIn, "l'inscription de " + nom);
    }

    /// <summary>Creates a household from the household screen and gives the join code that its status shows.</summary>
    private string CreateHousehold(string nom)
    {
        Refs.House.CreateFoyerNameInput.Type(nom);
        Click(Refs.House.CreateFoyerButton, () => FoyerSession.HasCurrentFoyer, "la création du foyer");
        var prefix = "Foyer '" + nom + "' créé. Code pour inviter : ";
        Assert.StartsWith(prefix, Refs.House.StatusText.Text, StringComparison.Ordinal);
        // Whatever follows the prefix is the join code, which the second member types in later.
        return Refs.House.StatusText.Text[prefix.Length..];
    }

    /// <summary>
    /// Expects the member to have exactly one household. It returns once the list is active, which
    /// may be before the tasks arrive, so callers that need rows wait for them separately.
    /// </summary>
    private void OpenHousehold()
    {
        Click(Refs.House.MyFoyersButton, () => Refs.FoyerList.Controller.SpawnedItems.Count == 1, "la liste des foyers");
        Click(TaskScreenFixture.ButtonOf(Refs.FoyerList.Controller.SpawnedItems[0], "Button"), () => T.List.IsActive, "le panneau du foyer");
    }

    /// <summary>
    /// Gives null while the container has no such child, which lets the waits below poll for a
    /// chart that is not drawn yet.
    /// </summary>
    private static BarChart? ChartIn(SceneObject container, string name) => container.FindChild(name)?.GetComponent<BarChart>();

    private BarChart? ScoreChart => ChartIn(T.Stats.ScoreTableContainer, "ScoreChart");

    private BarChart? TaskChart => ChartIn(T.Stats.ChartContainer, "StatsChart");

    private static (string Name, double[] Values)[] SeriesOf(BarChart chart) => [.. chart.Series.Select(s => (s.Name, s.Values.ToArray()))];

    [Fact]
    public void Two_members_complete_tasks_and_the_statistics_chart_their_scores_and_completions_then_reload()
    {
        SignUp("Léa");
        var joinCode = CreateHousehold("Coloc");
        OpenHousehold();
        CreateTask("Vaisselle", "3");
        CreateTask("Courses", "5");
        CreateTask("Linge", "2");
        MarkDone("Vaisselle");
        MarkDone("Vaisselle");
        MarkDone("Courses");

        // The fixture holds one live client at a time: Léa's ends, Bruno's device starts.
        app.Dispose();
        // A separate device folder keeps Bruno's stored data apart from Léa's. The server keeps
        // running, so her household and completions are still there to join.
        app = new LiveClient(Path.Combine(root, "device-bruno"), server.Port, server.AuthorityPath);
        SignUp("Bruno");
        Refs.House.JoinFoyerCodeInput.Type(joinCode);
        Click(Refs.House.JoinFoyerButton, () => Refs.House.StatusText.Text == "Tu as rejoint 'Coloc'.", "l'entrée dans le foyer");
        OpenHousehold();
        // Opening the household does not wait for its tasks, and MarkDone needs the rows to exist.
        PumpUntil(() => T.List.SpawnedItems.Count == 3, "les tâches du foyer rejoint");
        MarkDone("Linge");
        MarkDone("Linge");
        MarkDone("Linge");
        MarkDone("Vaisselle");

        Click(T.StatsButton, () => TaskChart is not null, "les graphiques des statistiques");
        var score = ScoreChart!;
        Assert.Equal("Score par utilisateur", score.Title!.Text);
        // Léa: 2 × 3 + 1 × 5; Bruno: 3 × 2 + 1 × 3.
        Assert.Equal(["Léa", "Bruno"], score.Categories);
        Assert.Equal([("Points", new double[] { 11, 9 })], SeriesOf(score));
        var perTask = TaskChart!;
        Assert.Equal("Réalisations par tâche", perTask.Title!.Text);
        Assert.NotNull(perTask.Legend);
        Assert.Equal(["Vaisselle", "Courses", "Linge"], perTask.Categories);
        // Values follow the order of the categories: Bruno did Vaisselle once, Courses never and
        // Linge three times. A task that a member never did still gets a 0, which keeps the bars
        // aligned.
        Assert.Equal([("Bruno", new double[] { 1, 0, 3 }), ("Léa", new double[] { 2, 1, 0 })], SeriesOf(perTask));

        // Closed, then shown again after one more completion: the charts are drawn anew from a fresh answer.
        Click(T.Stats.CloseButton, () => !T.Stats.Panel.ActiveSelf, "la fermeture des statistiques");
        Assert.True(T.List.IsActive);
        MarkDone("Courses");
        // Comparing with the old chart object matters, because a wait for just any chart could be
        // met by the one from the first showing.
        Click(T.StatsButton, () => ScoreChart is { } c && c != score && TaskChart is not null, "le rechargement des statistiques");
        Assert.False(SceneObject.IsAlive(score.Owner));
        // Courses adds 5 to Bruno's 9, giving 14 against Léa's 11, so the two swap places in the
        // score chart. The series of the task chart keep their order.
        Assert.Equal(["Bruno", "Léa"], ScoreChart!.Categories);
        Assert.Equal([("Points", new double[] { 14, 11 })], SeriesOf(ScoreChart));
        Assert.Equal([("Bruno", new double[] { 1, 1, 3 }), ("Léa", new double[] { 2, 1, 0 })], SeriesOf(TaskChart!));
        // One child in each container shows that the earlier charts were replaced rather than
        // stacked.
        Assert.Single(T.Stats.ScoreTableContainer.Children);
        Assert.Single(T.Stats.ChartContainer.Children);
        Assert.Empty(logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_member_creates_tasks_marks_them_done_changes_points_pages_the_history_and_cancels_an_event()
    {
        SignUp("Léa");
        CreateHousehold("Coloc");
        OpenHousehold();

        CreateTask("Vaisselle", "3");
        CreateTask("Courses", "5");
        CreateTask("Linge", "2");
        Assert.Equal(["Vaisselle", "Courses", "Linge"], T.List.SpawnedItems.Select(Name));

        MarkDone("Vaisselle");
        MarkDone("Vaisselle");

        var linge = TaskRow("Linge");
        var confirm = TaskScreenFixture.ButtonOf(linge, "OK (1)");
        // A step changes only the local draft, so there is no answer to wait for. Two steps take
        // Linge from 2 to 4.
        Click(TaskScreenFixture.ButtonOf(linge, "+1 btn (1)"), () => true, "le pas");
        Click(TaskScreenFixture.ButtonOf(linge, "+1 btn (1)"), () => true, "le pas");
        Click(confirm, () => confirm.Interactable, "la réponse au changement de points");
        // An unlocked button alone could also mean a refusal, but then the label would be back at
        // 2.
        Assert.Equal("Valeur : 4", TaskScreenFixture.Label(linge, "taskPoint").Text);

        // Enough completions for more than one page of history.
        for (var i = 0; i < ChoresState.HistoryPageSize; i++)
        {
            MarkDone("Courses");
        }

        Click(T.HistoryButton, () => HistoryRowCount > 0, "la première page de l'historique");
        Assert.Equal(ChoresState.HistoryPageSize, HistoryRowCount);
        var loadMore = T.History.Popup.LoadMoreRow!;
        // The load-more row sits last in the container but is not counted among the history rows,
        // which number exactly one page here.
        Assert.Same(loadMore, T.History.EventsContainer.Children[^1]);

        // All events together: 2 for Vaisselle plus one page of 10 for Courses. Nothing is left to
        // load after that, so the load-more row disappears.
        Click(loadMore.GetComponent<Button>()!, () => HistoryRowCount == 12, "la page suivante");
        Assert.Null(T.History.Popup.LoadMoreRow);
        var rows = T.History.Popup.SpawnedRows;
        Assert.Equal(2, rows.Count(r => TaskScreenFixture.Label(r, "Tache").Text == "Vaisselle"));
        Assert.All(rows, r => Assert.Equal("Léa", TaskScreenFixture.Label(r, "Utilisateur").Text));
        Assert.All(rows, r => Assert.NotEqual("", TaskScreenFixture.Label(r, "Date").Text));
        Assert.Contains(rows, r => TaskScreenFixture.Label(r, "Points").Text == "Points : 3");

        var cancelled = rows.First(r => TaskScreenFixture.Label(r, "Tache").Text == "Vaisselle");
        // Remembers how many log entries exist before the cancellation, so that the later check
        // covers just those written from here on.
        var answered = logs.Entries.Count;
        Click(TaskScreenFixture.ButtonOf(cancelled, "Annuler"), () => cancelled.IsDestroyed, "la ligne annulée retirée");
        Assert.Equal(11, HistoryRowCount);

        // The next load no longer holds the cancelled event.
        Click(T.History.CloseButton, () => !T.History.Panel.ActiveSelf, "la fermeture de l'historique");
        Click(T.HistoryButton, () => HistoryRowCount == ChoresState.HistoryPageSize, "le rechargement de l'historique");
        // The reload starts again from the first page of 10, and the second page brings the one
        // event left: 12 - 1 = 11.
        Click(T.History.Popup.LoadMoreRow!.GetComponent<Button>()!, () => HistoryRowCount == 11, "la page suivante rechargée");
        Assert.Single(T.History.Popup.SpawnedRows, r => TaskScreenFixture.Label(r, "Tache").Text == "Vaisselle");
        Assert.Null(T.History.Popup.LoadMoreRow);
        Assert.DoesNotContain(logs.Entries.Skip(answered), e => e.Level != LogLevel.Information);

        // The points change reached the server: a fresh load of the list shows it.
        Click(Refs.MonFoyer.BackButton, () => !T.List.IsActive, "le retour à l'écran du foyer");
        OpenHousehold();
        PumpUntil(() => T.List.SpawnedItems.Count == 3, "la liste des tâches rechargée");
        Assert.Equal("Valeur : 4", TaskScreenFixture.Label(TaskRow("Linge"), "taskPoint").Text);
        Assert.Empty(logs.Lines(LogLevel.Error));
    }
}
