/*
 * Builds the real scene without a window, fills its status texts with long messages, lays it out
 * and compares each wrapped label's box with the height its lines need. Show both sets a text and
 * activates its object, because Labels walks only active objects. The layout must run after the
 * texts and panels are set, since the check reads the rectangles it leaves behind.
 */
using Brelo.Client;
using Brelo.Desktop.Drawing;
using Brelo.Networking;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Desktop.Tests;

/// <summary>The app's screens laid out headless with the window's font: no wrapped text is cut by its box.</summary>
public sealed class WrappedTextTests
{
    // As long as the server takes, in wide letters.
    private const string LongName = "Maison Commune du Chemin des Grandes Vignes Mordorées, Domaine Wolfgang et Walburga Mommsen-Würtz";

    [Theory]
    [InlineData(400, 400)]
    [InlineData(BreloScene.Width, BreloScene.Height)]
    public void Every_screen_gives_its_wrapped_texts_the_height_of_their_lines(int width, int height)
    {
        var scene = HeadlessFont.Scene();
        var refs = BreloScene.Build(scene, new BreloSceneSettings(), new ScriptedTransport());
        // Every panel at once: each is laid out in the whole window.
        foreach (var panel in new[] { refs.House.Confirm.Panel, refs.FoyerList.Panel, refs.MonFoyer.Panel, refs.Tasks.History.Panel, refs.Tasks.Stats.Panel, refs.Banner.Panel })
        {
            // An inactive panel would hide its whole subtree from Labels, and its texts would go
            // unchecked.
            panel.SetActive(true);
        }
        Show(refs.Banner.Text, ConnectionBanner.Text(ConnectionFailureText.ClosedWithoutClose, wasConnected: true));
        Show(refs.Account.LoginStatus, "Bienvenue Camille !");
        Show(refs.Account.HouseStatus, $"Foyer '{LongName}' créé. Code pour inviter : M5U47M");
        foreach (var card in new[] { refs.House.LoginId, refs.House.Confirm.LoginId })
        {
            card.IdText.Text = "xi9bJqC1oeJa_QoS-1tDPeLDleWsaei4Tlrdnjei9jsWWMW";
            Show(card.FeedbackText, "ID copié !");
        }
        refs.House.UserIdText.Text = "User ID : 1234";
        Show(refs.FoyerList.StatusText, "Impossible de charger tes foyers : Non connecté au serveur.");
        Show(refs.Tasks.ListStatusText, "Impossible de charger les tâches : Non connecté au serveur.");
        refs.Tasks.StatusText.Text = "Tâche 'Passer l'aspirateur dans toutes les chambres de l'étage et sous les lits' créée.";
        Show(refs.Tasks.History.StatusText, "Impossible de charger l'historique : Non connecté au serveur.");
        Show(refs.Tasks.Stats.StatusText, "Impossible de charger les statistiques : Non connecté au serveur.");

        LayoutEngine.Arrange(scene, new RectF(0, 0, width, height));
        var font = HeadlessFont.Measure;
        var cut = new List<string>();
        var checkedCount = 0;
        foreach (var label in Labels(scene.Root))
        {
            var rect = label.Owner.GetComponent<RectLayout>()!.ScreenRect;
            // Wrapped again at the width the layout gave, with the same font measure, so the count
            // depends on the final box and not on a width guessed beforehand.
            var lines = TextLayout.Wrap(font, label.Text, label.FontSize, label.Bold, rect.Width).Count;
            checkedCount++;
            // Half a pixel of slack absorbs rounding: three lines of 20 px need 60, so a box of
            // 59.5 passes and one of 59 is reported.
            if (lines * TextLabel.LineHeight(label.FontSize) > rect.Height + 0.5f)
            {
                // Collected instead of asserted at once, so that one failing run names every cut
                // label.
                cut.Add($"{label.Owner.Parent?.Name}/{label.Owner.Name}: {lines} lignes dans {rect.Height} px");
            }
        }
        // Guards against an empty success: if the walk found no labels, the list of cut ones would
        // be empty too.
        Assert.True(checkedCount > 20, $"{checkedCount} textes vus");
        Assert.Empty(cut);
    }

    private static void Show(TextLabel label, string text)
    {
        label.Text = text;
        label.Owner.SetActive(true);
    }

    // The wrapped labels shown with a text.
    private static IEnumerable<TextLabel> Labels(SceneObject node)
    {
        if (!node.ActiveInHierarchy)
        {
            yield break;
        }
        // The pattern also rejects a missing label and a null or empty text, so only labels with
        // something to wrap are returned.
        if (node.GetComponent<TextLabel>() is { WordWrap: true, Text.Length: > 0 } label)
        {
            yield return label;
        }
        foreach (var child in node.Children)
        {
            foreach (var found in Labels(child))
            {
                yield return found;
            }
        }
    }
}
