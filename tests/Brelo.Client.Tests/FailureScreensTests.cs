/*
 * Drives the client's screens through a ScreenHarness and compares the words a user would read
 * with exact French texts. The constructor starts the harness and signs a user up, and xUnit
 * builds a new instance for each test case, so a test begins connected and signed in with nothing
 * scripted. A test then scripts the task answers with Serve, opens a household with PickFoyer, and
 * clicks, disconnects or moves the clock before it reads a label. The script has to be in place
 * before the step that sends the request, because opening a household already loads its tasks.
 */
using Brelo.Protocol;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client.Tests;

/// <summary>What each screen shows when the connection goes, when a load fails or comes back empty, and after a row's action.</summary>
public sealed class FailureScreensTests : IDisposable
{
    /// <summary>
    /// The full banner for one given reason: what happened, the reason, then what to do.
    /// BannerShown compares with this text, so it only holds after a Disconnect with exactly "Le
    /// serveur ne répond plus."; a test that passes another reason can't use it.
    /// </summary>
    private const string LostText = "Connexion au serveur perdue. Le serveur ne répond plus. Redémarre Brelo pour te reconnecter.";
    private readonly ScreenHarness h = new();

    public FailureScreensTests()
    {
        h.Start();
        h.SignUp();
    }

    public void Dispose() => h.Dispose();

    private TaskScreensRefs T => h.Refs.Tasks;

    /// <summary>
    /// Offers two households and leaves the first one, 22, open. The second gives a test something
    /// to switch to. The task list loads on the way, so call Serve first.
    /// </summary>
    private void PickFoyer() => h.PickFoyer((22, "Chez nous", "CODE"), (23, "Ailleurs", "AUTRE"));

    /// <summary>
    /// Replaces the previous script. The function sees the whole request, so one script can answer
    /// by type, and a null result leaves the request unanswered until it times out.
    /// </summary>
    private void Serve(Func<TaskRequest, TaskResponse?> answer) => h.Server.OnTask = answer;

    private bool BannerShown => h.Shows(h.Refs.Banner.Text, LostText);

    [Fact]
    public void After_a_loss_every_screen_carries_the_banner_and_says_why_it_stays_empty()
    {
        Serve(_ => TaskScreenFixture.TaskList((1, "Vaisselle", 3)));
        PickFoyer();
        // The banner has to start hidden, or the checks below could pass without the loss having
        // brought it up.
        Assert.False(h.Refs.Banner.Panel.ActiveSelf);

        h.Disconnect("Le serveur ne répond plus.");
        Assert.True(BannerShown);

        // Opening a screen also starts its load. Without a connection the load ends within the
        // click, and its reason is put behind the colon of that screen's own sentence.
        h.Click(T.StatsButton);
        Assert.True(BannerShown);
        Assert.True(h.Shows(T.Stats.StatusText, "Impossible de charger les statistiques : Non connecté au serveur."));
        h.Click(T.Stats.CloseButton);

        h.Click(T.HistoryButton);
        Assert.True(BannerShown);
        Assert.True(h.Shows(T.History.StatusText, "Impossible de charger l'historique : Non connecté au serveur."));
        h.Click(T.History.CloseButton);

        h.Click(h.Refs.MonFoyer.BackButton);
        Assert.True(BannerShown);
        h.Click(h.House.MyFoyersButton);
        Assert.True(BannerShown);
        Assert.True(h.Shows(h.List.StatusText, "Impossible de charger tes foyers : Non connecté au serveur."));
        // The two households offered by PickFoyer must not stay as rows beside the error.
        Assert.Empty(h.List.Controller.SpawnedItems);

        // Nothing reconnects: the banner stays, also on the sign-in screen.
        h.Click(h.List.BackButton);
        h.SignOut();
        Assert.True(BannerShown);
    }

    [Fact]
    public void A_connection_that_was_never_made_says_so_and_a_banner_made_active_late_catches_up()
    {
        // The harness in h has already connected, so this case needs its own, started with
        // connect: false. Building it resets the static sessions, so h is left alone from here on.
        using var fresh = new ScreenHarness();
        fresh.Start(connect: false);
        fresh.Disconnect("Serveur injoignable.");
        const string Never = "Connexion au serveur impossible. Serveur injoignable. Redémarre Brelo une fois ce point réglé.";
        Assert.True(fresh.Shows(fresh.Refs.Banner.Text, Never));

        var banner = fresh.Refs.Banner;
        // With the text wiped and the parent switched off and on, no new connection event comes.
        // The text can only return if the banner reads the connection's state when it becomes
        // active.
        banner.Panel.SetActive(false);
        banner.Text.Text = string.Empty;
        fresh.Refs.Screens.SetActive(false);
        fresh.Refs.Screens.SetActive(true);
        Assert.True(fresh.Shows(banner.Text, Never));
    }

    /// <summary>
    /// An empty reason drops out together with its space, so the two fixed sentences stay one space
    /// apart. wasConnected picks "perdue"; a connection that was never made reads "impossible"
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("", "Connexion au serveur perdue. Redémarre Brelo pour te reconnecter.")]
    [InlineData("Coupé.", "Connexion au serveur perdue. Coupé. Redémarre Brelo pour te reconnecter.")]
    public void The_banner_gives_the_reason_then_what_to_do(string reason, string text) =>
        Assert.Equal(text, ConnectionBanner.Text(reason, wasConnected: true));

    /// <summary>
    /// Each row holds the screen to open, the answer its load gets and the text expected in its
    /// place. An empty error takes the colon away with it, giving "Impossible de charger les
    /// tâches." A successful answer without content has a sentence of its own, so it can't be taken
    /// for a failure.
    /// </summary>
    public static TheoryData<string, TaskResponse, string> TaskLoads => new()
    {
        { "tasks", TaskScreenFixture.TaskList(), "Aucune tâche pour l'instant." },
        { "tasks", TaskScreenFixture.Refused("Foyer introuvable."), "Impossible de charger les tâches : Foyer introuvable." },
        { "tasks", TaskScreenFixture.Refused(""), "Impossible de charger les tâches." },
        { "history", TaskScreenFixture.Page(1, 0, hasMore: false), "Aucune réalisation pour l'instant." },
        { "history", TaskScreenFixture.Refused("Foyer introuvable."), "Impossible de charger l'historique : Foyer introuvable." },
        { "stats", TaskScreenFixture.Ok(), "Aucune tâche faite pour l'instant : les statistiques viendront avec les premières." },
        { "stats", TaskScreenFixture.Refused("Réponse trop volumineuse."), "Impossible de charger les statistiques : Réponse trop volumineuse." },
    };

    [Theory]
    [MemberData(nameof(TaskLoads))]
    public void A_failed_or_empty_load_says_so_in_its_place(string screen, TaskResponse answer, string expected)
    {
        // Only the load under test gets the answer. For "history" and "stats" the task list still
        // succeeds with one task, so the household opens normally before the button is clicked.
        var type = screen switch { "history" => TaskRequestType.GetFoyerHistory, "stats" => TaskRequestType.GetFoyerStats, _ => TaskRequestType.ListTasks };
        Serve(r => r.Type == type ? answer : TaskScreenFixture.TaskList((1, "Vaisselle", 3)));
        PickFoyer();
        // PickFoyer has already loaded the task list, so its label is read as it stands, while the
        // other two screens load only once Open clicks their button.
        var status = screen switch
        {
            "history" => Open(T.HistoryButton, T.History.StatusText),
            "stats" => Open(T.StatsButton, T.Stats.StatusText),
            _ => T.ListStatusText,
        };
        Assert.True(h.Shows(status, expected), $"« {status.Text} »");
    }

    private TextLabel Open(Button button, TextLabel status)
    {
        h.Click(button);
        return status;
    }

    [Fact]
    public void A_load_waits_in_words_and_a_full_answer_leaves_no_status()
    {
        Serve(_ => TaskScreenFixture.TaskList((1, "Vaisselle", 3)));
        h.Server.OnFoyer = _ => ScreenHarness.FoyerList((22, "Chez nous", "CODE"));
        h.Click(h.House.MyFoyersButton);
        // Set only now: the household list had to be answered, while the task request sent by the
        // next click must stay waiting for the loading text to be seen.
        h.Server.Hold = true;
        h.Click(ScreenHarness.ButtonOf(h.List.Controller.SpawnedItems[0], "Button"));
        Assert.True(h.Shows(T.ListStatusText, "Chargement des tâches..."));

        // Releasing only hands the answer over; the frames run by Idle apply it.
        h.Server.Release();
        h.Idle();
        // The label's object is checked rather than its text, since a full answer hides the
        // status.
        Assert.False(T.ListStatusText.Owner.ActiveSelf);
        Assert.Single(T.List.SpawnedItems);
    }

    [Fact]
    public void A_list_without_an_answer_says_so_after_the_time_out()
    {
        Serve(_ => null);
        PickFoyer();
        // The request left during PickFoyer, so eight seconds from here reach its time-out.
        h.Advance(TimeSpan.FromSeconds(8));
        Assert.True(h.Shows(T.ListStatusText, "Impossible de charger les tâches : Le serveur n'a pas répondu à temps."));
    }

    [Fact]
    public void A_household_list_that_is_really_empty_says_how_to_get_one()
    {
        h.Server.OnFoyer = _ => ScreenHarness.FoyerList();
        h.Click(h.House.MyFoyersButton);
        Assert.True(h.Shows(h.List.StatusText, "Tu n'as encore aucun foyer : crée-en un ou rejoins-en un avec son code."));
    }

    [Fact]
    public void A_failed_further_history_page_and_a_failed_cancellation_are_said_above_the_list()
    {
        // Counts the history requests. pages++ compares the value before the increment, so only
        // the first request gets the page of two rows with more to come, and later ones are
        // refused.
        var pages = 0;
        Serve(r => r.Type switch
        {
            TaskRequestType.GetFoyerHistory => pages++ == 0 ? TaskScreenFixture.Page(1, 2, hasMore: true) : TaskScreenFixture.Refused("Page perdue."),
            TaskRequestType.CancelEvent => TaskScreenFixture.Refused("Événement introuvable."),
            _ => TaskScreenFixture.TaskList(),
        });
        PickFoyer();
        h.Click(T.HistoryButton);
        Assert.False(T.History.StatusText.Owner.ActiveSelf);

        h.Click(T.History.Popup.LoadMoreRow!.GetComponent<Button>()!);
        Assert.True(h.Shows(T.History.StatusText, "Impossible de charger la suite : Page perdue."));
        // A failed further page takes nothing away: the two rows of the first page stay under the
        // message.
        Assert.Equal(2, T.History.Popup.SpawnedRows.Count);

        h.Click(ScreenHarness.ButtonOf(T.History.Popup.SpawnedRows[0], "Annuler"));
        Assert.True(h.Shows(T.History.StatusText, "L'annulation n'a pas abouti : Événement introuvable. Rouvre l'historique pour le voir à jour."));
    }

    /// <summary>
    /// Looked up anew at each use, so it gives the row as it is at that moment. It throws while the
    /// list is empty, so a household with a task must be open.
    /// </summary>
    private SceneObject Row => T.List.SpawnedItems[0];

    private string RowMessage => ScreenHarness.Label(Row, "Message").Text;

    /// <summary>
    /// A refused "Done" and a refused points change open with different words, and an empty error
    /// leaves those words with a full stop.
    /// </summary>
    [Theory]
    [InlineData("Done", "Tâche introuvable.", "Non enregistré : Tâche introuvable.")]
    [InlineData("OK (1)", "Points refusés.", "Points inchangés : Points refusés.")]
    [InlineData("OK (1)", "", "Points inchangés.")]
    public void A_refused_row_action_shows_its_error_on_the_row_until_the_next_action(string button, string error, string expected)
    {
        Serve(r => r.Type == TaskRequestType.ListTasks ? TaskScreenFixture.TaskList((1, "Vaisselle", 3)) : TaskScreenFixture.Refused(error));
        PickFoyer();

        h.Click(ScreenHarness.ButtonOf(Row, button));
        Assert.Equal(expected, RowMessage);
        Assert.Equal("Valeur : 3", ScreenHarness.Label(Row, "taskPoint").Text);
        // It stays while time passes, and the next action takes it away.
        h.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(expected, RowMessage);
        h.Click(ScreenHarness.ButtonOf(Row, "-1 btn (1)"));
        Assert.Equal(string.Empty, RowMessage);
    }

    [Fact]
    public void An_unsent_done_shows_why_on_its_row()
    {
        Serve(_ => TaskScreenFixture.TaskList((1, "Vaisselle", 3)));
        PickFoyer();
        // The connection goes only after the list has loaded, because the press needs a row to act
        // on.
        h.Disconnect("Coupé.");
        h.Click(ScreenHarness.ButtonOf(Row, "Done"));
        Assert.Equal("Non enregistré : Non connecté au serveur.", RowMessage);
    }

    [Fact]
    public void A_recorded_done_is_acknowledged_on_its_row_for_a_moment()
    {
        // The second task is there to show that the acknowledgement reaches only the row that was
        // pressed.
        Serve(r => r.Type == TaskRequestType.ListTasks ? TaskScreenFixture.TaskList((1, "Vaisselle", 3), (2, "Linge", 5)) : TaskScreenFixture.Ok());
        PickFoyer();
        h.Click(ScreenHarness.ButtonOf(Row, "Done"));
        Assert.Equal(TaskItemView.DoneAcknowledgement, RowMessage);
        Assert.Equal(string.Empty, ScreenHarness.Label(T.List.SpawnedItems[1], "Message").Text);

        h.Advance(TimeSpan.FromMilliseconds(TaskItemView.AcknowledgementMilliseconds - 100));
        // A second press restarts it: the first one's end does not take the second away.
        h.Click(ScreenHarness.ButtonOf(Row, "Done"));
        // The clock now stands 100 ms past the end set by the first press, but only 200 ms into
        // the second one's time. The full span added next goes past that end too.
        h.Advance(TimeSpan.FromMilliseconds(200));
        Assert.Equal(TaskItemView.DoneAcknowledgement, RowMessage);
        h.Advance(TimeSpan.FromMilliseconds(TaskItemView.AcknowledgementMilliseconds));
        Assert.Equal(string.Empty, RowMessage);
    }

    [Fact]
    public void The_household_panel_is_named_after_the_open_household_which_the_list_marks()
    {
        Serve(r => r.Type == TaskRequestType.CreateTask ? TaskScreenFixture.Ok() : TaskScreenFixture.TaskList());
        PickFoyer();
        Assert.True(h.Shows(h.Refs.MonFoyer.Title, "Chez nous"));
        T.NameInput.Type("Vaisselle");
        T.PointsInput.Type("3");
        h.Click(T.ValidateButton);
        // The form must have said something before the switch, or the empty status checked at the
        // end would prove nothing.
        Assert.Equal("Tâche 'Vaisselle' créée.", T.StatusText.Text);

        h.Click(h.Refs.MonFoyer.BackButton);
        h.Click(h.House.MyFoyersButton);
        var items = h.List.Controller.SpawnedItems;
        Assert.Equal(["Code : CODE" + FoyerItemView.CurrentMark, "Code : AUTRE"], items.Select(i => ScreenHarness.Label(i, "foyerID").Text));

        // Another household: its own name, and nothing the form said about the first one.
        h.Click(ScreenHarness.ButtonOf(items[1], "Button"));
        Assert.True(h.Shows(h.Refs.MonFoyer.Title, "Ailleurs"));
        Assert.Equal(string.Empty, T.StatusText.Text);
    }
}
