using System.Globalization;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Desktop;

/// <summary>
/// A small scene that uses every widget, for trying the window by hand and for the window tests: it logs what
/// arrives ("[Demo] ..." lines) and, once drawn, where its widgets are.
/// </summary>
public sealed class DemoScene
{
    private static readonly Rgba Blue = Rgba.FromBytes(47, 111, 222);
    private static readonly Rgba Ink = Rgba.FromBytes(30, 30, 36);

    private readonly List<SceneObject> reported = [];

    private DemoScene(Scene scene, int rows)
    {
        var page = Node(scene.Root, "Page");
        page.GetComponent<RectLayout>()!.Fill();
        page.AddComponent(new Image { Color = Rgba.FromBytes(244, 245, 248) });
        page.AddComponent(new VerticalStack { PaddingLeft = 16, PaddingTop = 16, PaddingRight = 16, PaddingBottom = 16, Spacing = 10 });

        Title = Label(Node(page, "Titre", height: 64), "Tâches du foyer « Ménage » : été, à côté, cœur… 12\u202F€", 22, Ink);
        Title.Bold = true;

        Name = Field(page, "Nom", "Votre prénom (é, è, ç…)");
        Points = Field(page, "Points", "Points");
        Points.ContentType = InputContentType.IntegerNumber;
        Points.CharacterLimit = 4;

        var buttons = Node(page, "Boutons", height: 48);
        buttons.AddComponent(new HorizontalStack { Spacing = 10 });
        Add = MakeButton(buttons, "Ajouter", Blue);
        Disabled = MakeButton(buttons, "Désactivé", Blue);
        Disabled.Interactable = false;

        Status = Label(Node(page, "État", height: 30), "Aucun clic pour l’instant.", 16, Ink);

        var list = Node(page, "Liste");
        list.GetComponent<LayoutHints>()!.FlexibleHeight = 1;
        List = list.AddComponent<ScrollArea>();
        for (var i = 1; i <= rows; i++)
        {
            var row = Node(list, $"Ligne {i}", height: 40);
            row.AddComponent(new Image { Color = i % 2 == 0 ? Rgba.FromBytes(232, 235, 241) : Rgba.White, BlocksInput = false });
            var text = Node(row, "Texte");
            text.GetComponent<RectLayout>()!.Fill(left: 12, right: 12);
            Label(text, $"Tâche n°\u00A0{i} — {i % 7} pts", 16, Ink);
        }

        Add.Clicked += async () =>
        {
            Log.Info($"[Demo] Clic : Ajouter « {Name.Text} » {Points.Text}");
            var added = $"Ajouté : {Name.Text} ({Points.Text} pts)";
            // Work done elsewhere comes back to the window's thread, as a server's answer would.
            await Task.Run(() => added.Normalize());
            Status.Text = added;
            Log.Info($"[Demo] Suite sur le fil principal : {scene.Dispatcher.IsMainThread}");
        };
        Disabled.Clicked += () => Log.Info("[Demo] Clic : Désactivé");
        Name.ValueChanged += text => Log.Info($"[Demo] Saisie Nom : {text}");
        Points.ValueChanged += text => Log.Info($"[Demo] Saisie Points : {text}");
        reported.AddRange([Title.Owner, Name.Owner, Points.Owner, Add.Owner, Disabled.Owner, Status.Owner, list]);
    }

    /// <summary>The bold title at the top.</summary>
    public TextLabel Title { get; }

    /// <summary>The name field.</summary>
    public TextInput Name { get; }

    /// <summary>The points field, digits only, at most four.</summary>
    public TextInput Points { get; }

    /// <summary>The button that logs the two fields.</summary>
    public Button Add { get; }

    /// <summary>A button that is never interactable.</summary>
    public Button Disabled { get; }

    /// <summary>The line that tells what the last click did.</summary>
    public TextLabel Status { get; }

    /// <summary>The scrolling list of rows.</summary>
    public ScrollArea List { get; }

    /// <summary>Builds the demo under the scene's root with a list of <paramref name="rows"/> rows.</summary>
    public static DemoScene Build(Scene scene, int rows = 20) => new(scene, rows);

    /// <summary>Logs where the layout put each widget: "[Demo] Zone NAME : x y width height".</summary>
    public void ReportLayout()
    {
        foreach (var node in reported)
        {
            var r = node.GetComponent<RectLayout>()!.ScreenRect;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Demo] Zone {node.Name} : {r.X:F0} {r.Y:F0} {r.Width:F0} {r.Height:F0}"));
        }
        Log.Info("[Demo] Prêt");
    }

    private static SceneObject Node(SceneObject parent, string name, float height = -1)
    {
        var node = new SceneObject(name, parent, typeof(RectLayout), typeof(LayoutHints));
        node.GetComponent<LayoutHints>()!.PreferredHeight = height;
        return node;
    }

    private static T Attach<T>(SceneObject node, T component)
        where T : Component => (T)node.AddComponent(component);

    private static TextLabel Label(SceneObject node, string text, float size, Rgba color) =>
        Attach(node, new TextLabel { Text = text, FontSize = size, Color = color });

    private static TextInput Field(SceneObject page, string name, string placeholder)
    {
        var node = Node(page, name, height: 44);
        return Attach(node, new TextInput { Placeholder = placeholder, FontSize = 18 });
    }

    private static Button MakeButton(SceneObject parent, string text, Rgba color)
    {
        var node = Node(parent, text);
        var face = Attach(node, new Image { Color = color, CornerRadius = 8 });
        var button = Attach(node, new Button { TargetGraphic = face });
        var caption = Node(node, "Texte");
        caption.GetComponent<RectLayout>()!.Fill();
        var label = Label(caption, text, 18, Rgba.White);
        label.Alignment = HorizontalAlignment.Center;
        label.Bold = true;
        return button;
    }
}
