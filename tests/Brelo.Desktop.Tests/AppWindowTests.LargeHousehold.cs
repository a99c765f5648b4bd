using System.Globalization;
using Brelo.Client;
using Brelo.EndToEnd.Tests;
using Brelo.Protocol;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Widgets.Charts;

namespace Brelo.Desktop.Tests;

/// <summary>The statistics of a household of fifty members and a thousand tasks, in the real window.</summary>
public sealed partial class AppWindowTests
{
    private static readonly string[] Members =
    [
        "Camille", "Léa", "Hugo", "Chloé", "Lucas", "Manon", "Louis", "Emma", "Jules", "Inès",
        "Gabriel", "Jade", "Arthur", "Louise", "Raphaël", "Alice", "Adam", "Lina", "Paul", "Rose",
        "Nathan", "Anna", "Tom", "Mila", "Théo", "Julia", "Noah", "Zoé", "Ethan", "Lou",
        "Sacha", "Ambre", "Léo", "Agathe", "Maël", "Juliette", "Nolan", "Romane", "Timéo", "Margaux",
        "Aaron", "Clara", "Enzo", "Lola", "Victor", "Eva", "Axel", "Nina", "Martin", "Sarah",
    ];

    private static readonly string[] Chores =
    [
        "Aspirer", "Dépoussiérer", "Laver le sol", "Ranger", "Aérer", "Vider les poubelles", "Arroser les plantes",
        "Nettoyer les vitres", "Changer les ampoules", "Plier le linge", "Repasser", "Faire la vaisselle",
        "Essuyer les meubles", "Trier le courrier", "Détartrer", "Cirer", "Désinfecter", "Balayer", "Secouer les tapis",
        "Laver les rideaux", "Dégivrer", "Réparer", "Vérifier les détecteurs", "Changer les draps", "Faire l'inventaire",
    ];

    private static readonly string[] Rooms =
    [
        "cuisine", "salon", "entrée", "couloir", "cave", "grenier", "garage", "jardin", "balcon", "terrasse",
        "buanderie", "bureau", "salle à manger", "salle de bain", "toilettes", "chambre 1", "chambre 2", "chambre 3",
        "chambre 4", "chambre 5", "atelier", "véranda", "escalier", "palier", "dressing", "cellier", "abri", "piscine",
        "portail", "allée", "boîte aux lettres", "local vélos", "débarras", "mezzanine", "salle de jeux", "bibliothèque",
        "chambre d'amis", "salle de sport", "lingerie", "patio",
    ];

    [XvfbFact]
    public void The_statistics_of_fifty_members_and_a_thousand_tasks_open_scroll_and_hover_in_the_window()
    {
        var zones = Zones();
        var tasks = TaskZones();
        var panels = PanelLayout();
        using var app = LaunchApp(out var window);
        OpenNewHousehold(app, window, zones, tasks);

        // The other 49 members join Camille's household, which gets 1,000 tasks and 20,000 completions.
        var foyer = Assert.Single(chores.State.ListMyFoyers(CamilleId).Foyers);
        var random = new Random(1016);
        HouseholdSeed.Fill(chores.State, CamilleId, new FoyerResponse { FoyerId = foyer.Id, JoinCode = foyer.JoinCode },
            Members.Length, m => Members[m], Chores.Length * Rooms.Length, t => $"{Chores[t % Chores.Length]} ({Rooms[t / Chores.Length]})",
            Enumerable.Range(0, 20_000).Select(_ => (random.Next(Members.Length), random.Next(Chores.Length * Rooms.Length))));

        ClickAt(window, panels.StatsButton);
        WaitForServer("TaskRequest GetFoyerStats", 1);
        // The score chart's bars in view stand in as many colours as members.
        var drawn = WaitForPicture(window, "grand-foyer.png", null, shot => MembersShown(shot, panels.ScoreChart) >= 12, "les barres des membres");
        Assert.True(MembersShown(drawn, panels.TaskChart) >= 20, "les barres du graphique par tâche");

        // Shift and the wheel move the per-task chart's plot sideways, and so does a drag: other bars come into view.
        // Home, with the pointer over the chart, brings back the first columns. Each picture is read with the pointer
        // away, so that only the plot's scrolling changes it.
        // The lower part of the plot, where the (small) counts stand.
        var plot = new RectF(panels.TaskChart.X + 60, panels.TaskChart.Y + 200, 300, 85);
        var (x, y) = ((int)plot.Center.X, (int)plot.Center.Y);
        Xdotool("mousemove", "--window", window, $"{x}", $"{y}", "keydown", "shift", "sleep", "0.2",
            "click", "--repeat", "3", "--delay", "80", "5", "sleep", "0.2", "keyup", "shift");
        var wheeled = Screenshot(window, "grand-foyer-molette.png", null);
        Xdotool("mousemove", "--window", window, $"{x}", $"{y}", "sleep", "0.1", "mousedown", "1", "sleep", "0.1",
            "mousemove", "--window", window, $"{x - 150}", $"{y}", "sleep", "0.1", "mouseup", "1");
        var dragged = Screenshot(window, "grand-foyer-glisse.png", null);
        Xdotool("mousemove", "--window", window, $"{x}", $"{y}", "sleep", "0.1", "key", "Home");
        var home = Screenshot(window, "grand-foyer-debut.png", null);
        var signatures = new[] { drawn, wheeled, dragged, home }.Select(shot => Signature(shot, plot)).ToList();
        Assert.Equal(3, signatures.Distinct().Count());
        Assert.Equal(signatures[0], signatures[3]);

        // Over a column, the tooltip lists the largest counts within the window.
        var hovered = WaitForHover(window, x, y);
        Assert.True(TooltipPixels(hovered) > 3000, "l'infobulle");
    }

    /// <summary>How many members' colours show at least a bar's worth of pixels in the zone.</summary>
    private static int MembersShown(PngImage image, RectF zone)
    {
        var shown = 0;
        for (var slot = 0; slot < ChartPalette.Size; slot++)
        {
            var c = Drawing.BarChartPainter.SeriesColor(slot);
            if (Count(image, zone, p => Math.Abs(p.R - c.R) < 4 && Math.Abs(p.G - c.G) < 4 && Math.Abs(p.B - c.B) < 4) >= 30)
            {
                shown++;
            }
        }
        return shown;
    }

    // The tooltip's face, a white a shade off both the page's and the charts'.
    private static int TooltipPixels(PngImage image) =>
        Count(image, new RectF(0, 0, BreloScene.Width, BreloScene.Height), p => Math.Abs(p.R - 250) <= 1 && Math.Abs(p.G - 250) <= 1 && Math.Abs(p.B - 252) <= 1);

    private static long Signature(PngImage image, RectF zone)
    {
        var sum = 0L;
        for (var yy = (int)zone.Y; yy < (int)zone.Bottom; yy++)
        {
            for (var xx = (int)zone.X; xx < (int)zone.Right; xx++)
            {
                var p = image[xx, yy];
                sum = (sum * 31) + p.R + (p.G << 8) + (p.B << 16);
            }
        }
        return sum;
    }

    /// <summary>Moves the pointer a little within a column until its tooltip shows; the picture is kept for docs/ when asked.</summary>
    private PngImage WaitForHover(string window, int x, int y)
    {
        var deadline = DateTime.UtcNow + Bound;
        for (var step = 0; ; step++)
        {
            Xdotool("mousemove", "--window", window, (x + (step % 2)).ToString(CultureInfo.InvariantCulture), $"{y}", "sleep", "0.4");
            var shot = Capture(window, "statistiques-grand-foyer.png", "BRELO_KEEP_LARGE_STATS_SCREENSHOT");
            if (TooltipPixels(shot) > 3000)
            {
                return shot;
            }
            Assert.True(DateTime.UtcNow < deadline, "attendu en vain à l'écran : l'infobulle");
        }
    }
}
