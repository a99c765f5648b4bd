using System.Globalization;
using Brelo.Client;
using Brelo.Networking;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using Brelo.TestServer;
using Brelo.TestServer.Logic;

namespace Brelo.Desktop.Tests;

/// <summary>
/// The app in a real window on a virtual display, against the test server over TLS with a development authority
/// that the client trusts through SSL_CERT_FILE, driven by real mouse and keyboard input.
/// </summary>
public sealed partial class AppWindowTests(XvfbServer xvfb) : IClassFixture<XvfbServer>, IAsyncLifetime
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    // Camille signs up first on a fresh server.
    private const int CamilleId = 1;

    private readonly string root = Path.Combine(Path.GetTempPath(), "brelo-window-" + Guid.NewGuid().ToString("N"));
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> serverLines = new();
    private ChoresConnectionHandlerFactory chores = null!;
    private TestServerHost server = null!;
    private DateTime lastDone;
    private string bundlePath = null!;

    public async Task InitializeAsync()
    {
        var paths = DevCertificateFactory.WriteDevelopmentCertificates(Path.Combine(root, "certs"));
        var (certificate, chain) = PemCertificateLoader.Load(paths.CertificatePath, paths.KeyPath);
        chores = new ChoresConnectionHandlerFactory(log: serverLines.Enqueue);
        server = new TestServerHost(new TestServerOptions { Port = 0, Certificate = certificate, Chain = chain, HandlerFactory = chores });
        await server.StartAsync();
        // The system's roots plus the development authority, as scripts/run.sh gives the client.
        bundlePath = Path.Combine(root, "trusted-roots.pem");
        const string systemRoots = "/etc/ssl/certs/ca-certificates.crt";
        var system = File.Exists(systemRoots) ? await File.ReadAllTextAsync(systemRoots) : string.Empty;
        await File.WriteAllTextAsync(bundlePath, system + "\n" + await File.ReadAllTextAsync(paths.AuthorityPath));
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        Directory.Delete(root, recursive: true);
    }

    [XvfbFact]
    public void A_newcomer_signs_up_and_creates_a_household_in_the_window()
    {
        var zones = Zones();
        using var app = LaunchApp(out var window);

        var created = SignUpAndCreateHousehold(app, window, zones);
        Assert.True(created.Length > "[HouseConnectionManager] Foyer 'Les Lilas' créé. Code pour inviter : ".Length, created);

        var image = Screenshot(window, "foyer-cree.png", "BRELO_KEEP_SCREENSHOT");
        var face = image[(int)zones.Create.X + 10, (int)zones.Create.Center.Y];
        Assert.True(Near(face, (42, 157, 143)), $"face du bouton Créer : {face}");
        Assert.True(Count(image, zones.Status, p => p.R < 120 && p.G < 120) > 80, "le statut du foyer créé n'est pas dessiné");
        // The sign-in panel is gone: its title no longer covers the top of the window.
        Assert.Equal(0, Count(image, zones.SignInTitle, p => Near(p, (42, 157, 143))));
    }

    [XvfbFact]
    public void A_member_creates_a_task_and_marks_it_done_in_the_window()
    {
        var zones = Zones();
        var tasks = TaskZones();
        using var app = LaunchApp(out var window);

        OpenNewHousehold(app, window, zones, tasks);

        ClickAt(window, tasks.TaskName);
        // An accent goes by its key name: typed as text it may be lost on the way.
        Xdotool("type", "--delay", "40", "Vaisselle ");
        Xdotool("key", "--delay", "60", "agrave");
        Xdotool("type", "--delay", "40", " fond");
        ClickAt(window, tasks.Points);
        Xdotool("type", "--delay", "40", "--", "-3");
        ClickAt(window, tasks.Validate);
        app.WaitForLine("[TaskCreateController] Tâche 'Vaisselle à fond' créée.", Bound);
        WaitForServer("TaskRequest ListTasks", 2);
        Xdotool("sleep", "0.5");

        ClickAt(window, tasks.Done);
        WaitForServer("TaskRequest LogEvent", 1);

        var image = Screenshot(window, "taches.png", "BRELO_KEEP_TASKS_SCREENSHOT");
        // The row's card stands in the list, its name drawn in ink, and the done button wears its face again.
        Assert.True(Count(image, tasks.RowName, p => p.R < 120 && p.G < 120) > 80, "le nom de la tâche n'est pas dessiné");
        var face = image[(int)tasks.Done.X + 6, (int)tasks.Done.Center.Y];
        Assert.True(Near(face, (42, 157, 143)), $"face du bouton Fait : {face}");
    }

    [XvfbFact]
    public void Statistics_and_history_open_close_and_reload_in_the_window()
    {
        var zones = Zones();
        var tasks = TaskZones();
        var panels = PanelLayout();
        using var app = LaunchApp(out var window);

        OpenNewHousehold(app, window, zones, tasks);
        CreateTask(app, window, tasks, "Vaisselle", "3", lists: 2);
        CreateTask(app, window, tasks, "Linge", "5", lists: 3);
        // The newest task heads the list or follows: each row's done button is found by the row's place.
        MarkDone(window, panels.FirstDone, 1);
        MarkDone(window, panels.FirstDone, 2);
        MarkDone(window, panels.SecondDone, 3);

        ClickAt(window, panels.StatsButton);
        WaitForServer("TaskRequest GetFoyerStats", 1);
        var stats = WaitForPicture(window, "statistiques.png", "BRELO_KEEP_STATS_SCREENSHOT",
            shot => MemberPixels(shot, panels.ScoreChart, CamilleId) > 400 && MemberPixels(shot, panels.TaskChart, CamilleId) > 200, "les barres des deux graphiques");
        // Both charts lie whole inside the window, each with its bars, and the per-task chart shows its one series.
        Assert.True(panels.ScoreChart.Right <= BreloScene.Width && panels.TaskChart.Bottom <= BreloScene.Height, $"{panels.ScoreChart} / {panels.TaskChart}");
        Assert.True(Count(stats, panels.ScoreChart, p => p.R < 80 && p.G < 80 && p.B < 90) > 150, "le titre et les libellés du graphique des scores");
        Assert.True(Count(stats, panels.StatsClose, p => Near(p, (38, 70, 83))) > 200, "le bouton Fermer des statistiques");

        // Closed, the household panel is back; shown again, the statistics are asked anew.
        ClickAt(window, panels.StatsClose);
        WaitForPicture(window, "foyer-apres-stats.png", null, shot => MemberPixels(shot, panels.ScoreChart, CamilleId) == 0, "le panneau des statistiques fermé");
        ClickAt(window, panels.StatsButton);
        WaitForServer("TaskRequest GetFoyerStats", 2);
        WaitForPicture(window, "statistiques-bis.png", null, shot => MemberPixels(shot, panels.ScoreChart, CamilleId) > 400, "les graphiques rechargés");
        ClickAt(window, panels.StatsClose);

        ClickAt(window, panels.HistoryButton);
        WaitForServer("TaskRequest GetFoyerHistory", 1);
        var history = WaitForPicture(window, "historique.png", "BRELO_KEEP_HISTORY_SCREENSHOT",
            shot => panels.HistoryRows.All(r => Count(shot, r, p => Near(p, (231, 111, 81))) > 300), "les trois lignes de l'historique");
        Assert.All(panels.HistoryRows, r => Assert.True(Count(history, r, p => p.R < 90 && p.G < 90) > 100, $"le texte de la ligne {r}"));
        Assert.True(Count(history, panels.HistoryClose, p => Near(p, (38, 70, 83))) > 200, "le bouton Fermer de l'historique");

        // Closed, then more completions than one page: scrolled to its end, the history offers its load-more row.
        ClickAt(window, panels.HistoryClose);
        WaitForPicture(window, "foyer-apres-historique.png", null, shot => Count(shot, panels.HistoryRows[0], p => Near(p, (231, 111, 81))) == 0, "l'historique fermé");
        for (var done = 4; done <= ChoresState.HistoryPageSize + 1; done++)
        {
            MarkDone(window, panels.FirstDone, done);
        }
        ClickAt(window, panels.HistoryButton);
        WaitForServer("TaskRequest GetFoyerHistory", 2);
        var end = WaitForPicture(window, "historique-page.png", "BRELO_KEEP_HISTORY_PAGE_SCREENSHOT", shot =>
        {
            XdotoolDriver.Run(xvfb.Display, "mousemove", "--window", window, "240", "400", "click", "--repeat", "8", "5");
            return Count(shot, panels.LoadMoreRow, p => p.R < 90 && p.G < 90) > 60;
        }, "la ligne « Charger plus » au bout de la liste");
        Assert.True(Count(end, panels.LoadMoreRow, p => Near(p, (231, 111, 81))) == 0, "une ligne d'événement recouvre « Charger plus »");
        ClickAt(window, panels.LoadMoreRow);
        WaitForServer("TaskRequest GetFoyerHistory", 3);

        // Each back path in turn: the history, the household panel, the household list.
        ClickAt(window, panels.HistoryClose);
        WaitForPicture(window, "foyer-apres-page.png", null, shot => Count(shot, panels.HistoryRows[0], p => Near(p, (231, 111, 81))) == 0, "l'historique fermé");
        ClickAt(window, panels.Back);
        ClickAt(window, tasks.MyFoyers);
        WaitForServer("FoyerRequest ListMine", 2);
        ClickAt(window, panels.ListBack);
        ClickAt(window, tasks.MyFoyers);
        WaitForServer("FoyerRequest ListMine", 3);
    }

    /// <summary>Signs up, creates the household, then opens its panel from the household list.</summary>
    private void OpenNewHousehold(DesktopProcess app, string window, AppZones zones, TaskScreenZones tasks)
    {
        SignUpAndCreateHousehold(app, window, zones);
        ClickAt(window, tasks.MyFoyers);
        WaitForServer("FoyerRequest ListMine", 1);
        // Let the answer be drawn before the household is picked.
        Xdotool("sleep", "0.5");
        ClickAt(window, tasks.FoyerItem);
        WaitForServer("TaskRequest ListTasks", 1);
    }

    /// <summary>Types a task into the creation form and waits for the list to be loaded again with it.</summary>
    private void CreateTask(DesktopProcess app, string window, TaskScreenZones tasks, string name, string points, int lists)
    {
        ClickAt(window, tasks.TaskName);
        Xdotool("type", "--delay", "40", name);
        ClickAt(window, tasks.Points);
        Xdotool("type", "--delay", "40", points);
        ClickAt(window, tasks.Validate);
        app.WaitForLine($"[TaskCreateController] Tâche '{name}' créée.", Bound);
        WaitForServer("TaskRequest ListTasks", lists);
        Xdotool("sleep", "0.5");
    }

    /// <summary>
    /// Presses a row's done button and waits for the answer: the button, greyed while the request runs, wears its face
    /// again (a click on a greyed button would be lost).
    /// </summary>
    private void MarkDone(string window, RectF done, int events)
    {
        // « Fait » drops a second click within its hold-off, as a double-click: a new completion waits it out.
        var heldOff = lastDone + UiKit.ActionHoldOff + TimeSpan.FromMilliseconds(100) - DateTime.UtcNow;
        if (heldOff > TimeSpan.Zero)
        {
            Thread.Sleep(heldOff);
        }
        ClickAt(window, done);
        lastDone = DateTime.UtcNow;
        WaitForServer("TaskRequest LogEvent", events);
        var deadline = DateTime.UtcNow + Bound;
        Xdotool("mousemove", "--window", window, "5", "5");
        while (true)
        {
            var rgb = X11WindowCapture.CaptureRgb(xvfb.Display, ulong.Parse(window, CultureInfo.InvariantCulture), BreloScene.Width, BreloScene.Height);
            var at = ((((int)done.Center.Y * BreloScene.Width) + (int)done.X + 6) * 3);
            if (Near((rgb[at], rgb[at + 1], rgb[at + 2]), (42, 157, 143)))
            {
                return;
            }
            Assert.True(DateTime.UtcNow < deadline, "le bouton Fait reste grisé");
            Thread.Sleep(50);
        }
    }

    /// <summary>Reads the window until the picture shows what is awaited (a real frame, within the bound).</summary>
    private PngImage WaitForPicture(string window, string name, string? keepVariable, Func<PngImage, bool> shows, string what)
    {
        var deadline = DateTime.UtcNow + Bound;
        while (true)
        {
            var shot = Screenshot(window, name, keepVariable);
            if (shows(shot))
            {
                return shot;
            }
            Assert.True(DateTime.UtcNow < deadline, "attendu en vain à l'écran : " + what);
        }
    }

    /// <summary>The pixels of a member's colour: a chart draws each member's bars in the colour of their id.</summary>
    private static int MemberPixels(PngImage image, RectF zone, int userId)
    {
        var c = Drawing.BarChartPainter.SeriesColor(Runtime.Widgets.Charts.ChartPalette.AssignSlots([userId])[0]);
        return Count(image, zone, p => Near(p, (c.R, c.G, c.B)));
    }

    /// <summary>Starts the app against the test server and waits for its invitation to sign up; gives its window id.</summary>
    private DesktopProcess LaunchApp(out string window)
    {
        var app = new DesktopProcess(xvfb.Display, new Dictionary<string, string>
        {
            ["BRELO_HOST"] = "localhost",
            ["BRELO_PORT"] = server.Port.ToString(CultureInfo.InvariantCulture),
            ["BRELO_CONFIG_DIR"] = Path.Combine(root, "prefs"),
            ["SSL_CERT_FILE"] = bundlePath,
        });
        app.WaitForLine("[LoginManager] Crée un compte ou connecte-toi avec ton ID.", Bound);
        window = XdotoolDriver.WindowOf(xvfb.Display, app.Id);
        return app;
    }

    /// <summary>Signs up as Camille and creates the household "Les Lilas" through the window; gives the status line.</summary>
    private string SignUpAndCreateHousehold(DesktopProcess app, string window, AppZones zones)
    {
        SignUp(app, window, zones);

        ClickAt(window, zones.FoyerName);
        Xdotool("type", "--delay", "40", "Les Lilas");
        ClickAt(window, zones.Create);
        return app.WaitForLine("[HouseConnectionManager] Foyer 'Les Lilas' créé. Code pour inviter : ", Bound);
    }

    /// <summary>
    /// Reads the window once its last frame is drawn, with the pointer moved away; the picture is also copied to the
    /// path that <paramref name="keepVariable"/> names, when set.
    /// </summary>
    private PngImage Screenshot(string window, string name, string? keepVariable)
    {
        Xdotool("mousemove", "--window", window, "5", "5", "sleep", "0.6");
        return Capture(window, name, keepVariable);
    }

    /// <summary>Reads the window as it stands, the pointer where it is; copied like <see cref="Screenshot"/>.</summary>
    private PngImage Capture(string window, string name, string? keepVariable)
    {
        var rgb = X11WindowCapture.CaptureRgb(xvfb.Display, ulong.Parse(window, CultureInfo.InvariantCulture), BreloScene.Width, BreloScene.Height);
        var shot = Path.Combine(root, name);
        PngWriter.WriteRgb(shot, BreloScene.Width, BreloScene.Height, rgb);
        if (keepVariable is not null && Environment.GetEnvironmentVariable(keepVariable) is { Length: > 0 } keep)
        {
            File.Copy(shot, keep, overwrite: true);
        }
        return PngImage.Read(shot);
    }

    /// <summary>Waits until the server has answered <paramref name="count"/> requests of a kind (real events, within the bound).</summary>
    private void WaitForServer(string request, int count)
    {
        var deadline = DateTime.UtcNow + Bound;
        while (serverLines.Count(l => l.EndsWith(request, StringComparison.Ordinal)) < count)
        {
            Assert.True(DateTime.UtcNow < deadline, $"le serveur n'a pas reçu {count} × {request} : {string.Join(" | ", serverLines)}");
            Thread.Sleep(50);
        }
    }

    private void ClickAt(string window, RectF zone) => XdotoolDriver.ClickAt(xvfb.Display, window, zone);

    private string Xdotool(params string[] args) => XdotoolDriver.Run(xvfb.Display, args);

    private static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) expected) => PixelChecks.Near(p, expected);

    private static int Count(PngImage image, RectF zone, Func<(byte R, byte G, byte B), bool> match) => PixelChecks.Count(image, zone, match);
}
