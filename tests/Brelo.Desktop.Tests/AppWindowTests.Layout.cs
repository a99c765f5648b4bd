using Brelo.Client;
using Brelo.Networking;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;

namespace Brelo.Desktop.Tests;

/// <summary>Where the widgets stand in the app's window, computed headless from the scene the app builds.</summary>
public sealed partial class AppWindowTests
{
    private sealed record AppZones(RectF Name, RectF SignUp, RectF FoyerName, RectF Create, RectF Status, RectF SignInTitle,
        RectF TokenInput, RectF SignIn, RectF Reveal, RectF Copy, RectF LoginId, RectF Logout, RectF ConfirmLogout, RectF Banner);

    /// <summary>
    /// Where the app's layout puts the widgets in its 480x854 window, computed headless from the same scene: the sign-in
    /// screen with its invitation, the household screen with the statuses of a sign-up.
    /// </summary>
    private static AppZones Zones()
    {
        var scene = HeadlessFont.Scene();
        var refs = BreloScene.Build(scene, new BreloSceneSettings(), new ScriptedTransport());
        static RectF Of(Component c) => c.Owner.GetComponent<RectLayout>()!.ScreenRect;
        ShowStatuses(refs, "Crée un compte ou connecte-toi avec ton ID.", null);
        LayoutEngine.Arrange(scene, new RectF(0, 0, BreloScene.Width, BreloScene.Height));
        var title = refs.Login.Panel.FindChild("Titre")!.GetComponent<RectLayout>()!.ScreenRect;
        var login = (Name: Of(refs.Login.NameInput), SignUp: Of(refs.Login.SigninButton));
        // After a sign-out the word of the household screen stands under the invitation.
        ShowStatuses(refs, "Crée un compte ou connecte-toi avec ton ID.", "Déconnecté.");
        LayoutEngine.Arrange(scene, new RectF(0, 0, BreloScene.Width, BreloScene.Height));
        var again = (Token: Of(refs.Login.TokenInput), SignIn: Of(refs.Login.LoginButton));

        ShowStatuses(refs, "Bienvenue Camille !", "Connecté en tant que Camille.");
        Show(refs.Banner.Text, ConnectionBanner.Text(ConnectionFailureText.ClosedWithoutClose, wasConnected: true));
        refs.Banner.Panel.SetActive(true);
        LayoutEngine.Arrange(scene, new RectF(0, 0, BreloScene.Width, BreloScene.Height));
        var banner = refs.Banner.Panel.GetComponent<RectLayout>()!.ScreenRect;
        refs.Banner.Panel.SetActive(false);
        refs.House.Confirm.Panel.SetActive(true);
        LayoutEngine.Arrange(scene, new RectF(0, 0, BreloScene.Width, BreloScene.Height));
        var confirm = Of(refs.House.Confirm.ConfirmButton);
        var card = refs.House.LoginId;
        return new AppZones(login.Name, login.SignUp, Of(refs.House.CreateFoyerNameInput), Of(refs.House.CreateFoyerButton),
            Of(refs.House.StatusText), title, again.Token, again.SignIn, Of(card.RevealButton), Of(card.CopyButton), Of(card.IdText),
            Of(refs.House.LogoutButton), confirm, banner);
    }

    /// <summary>Fills the account screens' two status lines as the app does (each shown with its text, as high as it).</summary>
    private static void ShowStatuses(BreloSceneRefs refs, string? login, string? house)
    {
        Show(refs.Account.LoginStatus, login);
        Show(refs.Account.HouseStatus, house);
    }

    // Shown headless, a list fails at once (nothing is connected) and says so; loaded, it has nothing to say.
    private static void Loaded(Brelo.Runtime.Widgets.TextLabel status) => Show(status, null);

    private static void Show(Brelo.Runtime.Widgets.TextLabel label, string? text)
    {
        label.Text = text ?? string.Empty;
        label.Owner.SetActive(text is not null);
    }

    private sealed record TaskScreenZones(RectF MyFoyers, RectF FoyerItem, RectF TaskName, RectF Points, RectF Validate, RectF Done, RectF RowName);

    /// <summary>Where the household list's first item, the creation form and the first task row stand, laid out headless.</summary>
    private static TaskScreenZones TaskZones()
    {
        var scene = HeadlessFont.Scene();
        var refs = BreloScene.Build(scene, new BreloSceneSettings(), new ScriptedTransport());
        static RectF Of(SceneObject o) => o.GetComponent<RectLayout>()!.ScreenRect;
        static RectF OfWidget(Component c) => Of(c.Owner);
        ShowStatuses(refs, "Bienvenue Camille !", "Foyer 'Les Lilas' créé. Code pour inviter : ABCDEF");
        LayoutEngine.Arrange(scene, new RectF(0, 0, BreloScene.Width, BreloScene.Height));
        var myFoyers = OfWidget(refs.House.MyFoyersButton);

        // The lists fill from their answers; one copy of each template stands for the first one.
        var foyerItem = SceneObject.Instantiate(refs.FoyerList.ItemTemplate, refs.FoyerList.Container);
        var taskRow = SceneObject.Instantiate(refs.Tasks.TaskItemTemplate, refs.Tasks.TasksContainer);
        refs.FoyerList.Panel.SetActive(true);
        Loaded(refs.FoyerList.StatusText);
        LayoutEngine.Arrange(scene, new RectF(0, 0, BreloScene.Width, BreloScene.Height));
        var item = Of(foyerItem.FindChild("Panel")!.FindChild("Button")!);
        refs.FoyerList.Panel.SetActive(false);
        refs.MonFoyer.Panel.SetActive(true);
        Loaded(refs.Tasks.ListStatusText);
        LayoutEngine.Arrange(scene, new RectF(0, 0, BreloScene.Width, BreloScene.Height));
        var panel = taskRow.FindChild("Panel")!;
        return new TaskScreenZones(myFoyers, item, OfWidget(refs.Tasks.NameInput), OfWidget(refs.Tasks.PointsInput),
            OfWidget(refs.Tasks.ValidateButton), Of(panel.FindChild("Done")!), Of(panel.FindChild("TaskNameTxt")!));
    }

    private const float LoadMoreRowHeight = 40;

    private sealed record PanelZones(RectF HistoryButton, RectF StatsButton, RectF Back, RectF ListBack, RectF FirstDone,
        RectF SecondDone, RectF StatsClose, RectF ScoreChart, RectF TaskChart, RectF HistoryClose, RectF[] HistoryRows, RectF LoadMoreRow);

    /// <summary>
    /// Where the household panel's toolbar and rows, the statistics panel's charts and the history popup's first rows
    /// stand, laid out headless with stand-ins of the charts' size.
    /// </summary>
    private static PanelZones PanelLayout()
    {
        var scene = HeadlessFont.Scene();
        var refs = BreloScene.Build(scene, new BreloSceneSettings(), new ScriptedTransport());
        static RectF Of(SceneObject o) => o.GetComponent<RectLayout>()!.ScreenRect;
        static RectF OfWidget(Component c) => Of(c.Owner);
        void Arrange() => LayoutEngine.Arrange(scene, new RectF(0, 0, BreloScene.Width, BreloScene.Height));
        ShowStatuses(refs, "Bienvenue Camille !", "Foyer 'Les Lilas' créé. Code pour inviter : ABCDEF");
        var t = refs.Tasks;

        var rows = new[] { SceneObject.Instantiate(t.TaskItemTemplate, t.TasksContainer), SceneObject.Instantiate(t.TaskItemTemplate, t.TasksContainer) };
        refs.FoyerList.Panel.SetActive(true);
        Loaded(refs.FoyerList.StatusText);
        Arrange();
        var listBack = OfWidget(refs.FoyerList.BackButton);
        refs.FoyerList.Panel.SetActive(false);
        refs.MonFoyer.Panel.SetActive(true);
        Loaded(refs.Tasks.ListStatusText);
        Arrange();
        var done = rows.Select(r => Of(r.FindChild("Panel")!.FindChild("Done")!)).ToArray();
        var toolbar = (OfWidget(t.HistoryButton), OfWidget(t.StatsButton), OfWidget(refs.MonFoyer.BackButton));

        static SceneObject StandIn(SceneObject parent)
        {
            var o = new SceneObject("Graphique", null, typeof(RectLayout), typeof(LayoutHints));
            o.SetParent(parent);
            var hints = o.GetComponent<LayoutHints>()!;
            (hints.PreferredWidth, hints.MinWidth, hints.PreferredHeight, hints.MinHeight) = (380, 380, 320, 320);
            return o;
        }
        var score = StandIn(t.Stats.ScoreTableContainer);
        var perTask = StandIn(t.Stats.ChartContainer);
        t.Stats.Panel.SetActive(true);
        Loaded(t.Stats.StatusText);
        Arrange();
        var charts = (Of(score), Of(perTask), OfWidget(t.Stats.CloseButton));
        t.Stats.Panel.SetActive(false);

        var events = Enumerable.Range(0, 3).Select(_ => SceneObject.Instantiate(t.History.ItemTemplate, t.History.EventsContainer)).ToArray();
        t.History.Panel.SetActive(true);
        Loaded(t.History.StatusText);
        Arrange();
        var historyRows = events.Select(e => Of(e.FindChild("Panel")!)).ToArray();
        // Scrolled to its end, the list's last row stands on the bottom of its viewport.
        var viewport = Of(t.History.EventsContainer);
        var loadMore = new RectF(viewport.X, viewport.Bottom - LoadMoreRowHeight, viewport.Width, LoadMoreRowHeight);
        return new PanelZones(toolbar.Item1, toolbar.Item2, toolbar.Item3, listBack, done[0], done[1], charts.Item3, charts.Item1,
            charts.Item2, OfWidget(t.History.CloseButton), historyRows, loadMore);
    }
}
