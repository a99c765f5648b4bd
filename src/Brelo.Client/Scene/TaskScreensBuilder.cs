using System.Numerics;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>
/// Fills the household panel with the task screens: the task list and the creation form in its content (both become
/// active when a household is picked), the history and statistics buttons in its toolbar, and the two panels that
/// those buttons show, each closed by its own button.
/// </summary>
public static class TaskScreensBuilder
{
    /// <summary>Most digits the points field takes: ten, as many as the largest 32-bit value has.</summary>
    public const int PointsCharacterLimit = 10;

    private const float TaskRowHeight = 104;
    private const float HistoryRowHeight = 84;

    /// <summary>
    /// Builds the task screens into <paramref name="monFoyer"/>; the history and statistics panels go under
    /// <paramref name="screens"/>, after the panels already there, so that they cover the household panel.
    /// </summary>
    public static TaskScreensRefs Build(SceneObject screens, BreloSceneRefs.MonFoyerRefs monFoyer)
    {
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(monFoyer);

        var listStatus = UiKit.StatusLabel("StatutTaches", monFoyer.Content);
        var listObject = UiKit.ScrollFill("TasksContainer");
        // Two rows stay in sight however short the window: the panel scrolls instead.
        listObject.GetComponent<LayoutHints>()!.MinHeight = 2 * TaskRowHeight;
        var taskTemplate = BuildTaskItemTemplate();
        var list = listObject.AddComponent<TaskListController>();
        list.taskItemTemplate = taskTemplate;
        list.tasksContainer = listObject;
        list.statusText = listStatus;
        // The household panel is hidden here, so nothing below runs before a household is picked.
        listObject.SetParent(monFoyer.Content);

        var form = UiKit.Section("CreerTache", monFoyer.Content);
        UiKit.Label("Titre", form, "Nouvelle tâche", size: 18, bold: true);
        var nameInput = UiKit.Input("NomTacheInput", form, "Nom de la tâche", TaskCreateController.MaxTaskNameLength);
        var row = UiKit.Row("PointsEtValider", form, UiKit.InputHeight);
        // The form makes it a number field itself each time it becomes active.
        var pointsInput = UiKit.Input("PointsTacheInput", row, "Points", PointsCharacterLimit);
        var validate = UiKit.HoldOff(UiKit.Button("ValiderTacheButton", row, "Créer", height: UiKit.InputHeight));
        FormButtons.Declare(form, defaultButton: validate);
        UiKit.FixedWidth(validate, 120);
        var status = UiKit.Label("Statut", form, string.Empty, size: 15, height: 24, color: UiKit.Secondary);
        var create = form.AddComponent<TaskCreateController>();
        create.taskNameInput = nameInput;
        create.taskPointsInput = pointsInput;
        create.validateButton = validate;
        create.taskListController = list;
        create.statusText = status;

        var history = BuildHistoryPanel(screens);
        var stats = BuildStatsPanel(screens);

        var historyButton = OpenerButton("HistoriqueButton", monFoyer.Toolbar, "Historique", history.Panel);
        var statsButton = OpenerButton("StatistiquesButton", monFoyer.Toolbar, "Statistiques", stats.Panel);

        return new TaskScreensRefs
        {
            List = list,
            TasksContainer = listObject,
            ListStatusText = listStatus,
            TaskItemTemplate = taskTemplate,
            Create = create,
            NameInput = nameInput,
            PointsInput = pointsInput,
            ValidateButton = validate,
            StatusText = status,
            HistoryButton = historyButton,
            StatsButton = statsButton,
            History = history,
            Stats = stats,
        };
    }

    /// <summary>A button of the toolbar that shows <paramref name="panel"/> when clicked.</summary>
    private static Button OpenerButton(string name, SceneObject toolbar, string text, SceneObject panel)
    {
        var button = UiKit.Button(name, null, text, UiKit.Secondary);
        var opener = button.Owner.AddComponent<PanelOpenButton>();
        opener.button = button;
        opener.panel = panel;
        button.Owner.SetParent(toolbar);
        return button;
    }

    private static TaskScreensRefs.HistoryRefs BuildHistoryPanel(SceneObject screens)
    {
        var panel = OverlayPanel("HistoryPopup", "Historique", out var title, out var close);
        var status = UiKit.StatusLabel("Statut", panel);
        var events = UiKit.ScrollFill("EventsContainer");
        events.SetParent(panel);

        var template = BuildHistoryItemTemplate();
        var popup = panel.AddComponent<TaskHistoryPopupController>();
        popup.popupRoot = panel;
        popup.eventsContainer = events;
        popup.titleText = title;
        popup.closeButton = close;
        popup.historyItemTemplate = template;
        popup.statusText = status;
        panel.SetParent(screens);
        return new TaskScreensRefs.HistoryRefs(panel, popup, title, close, events, template, status);
    }

    /// <summary>The statistics panel: a title, a close button and the containers of its two charts.</summary>
    private static TaskScreensRefs.StatsRefs BuildStatsPanel(SceneObject screens)
    {
        var panel = OverlayPanel("StatsPanel", "Statistiques", out _, out var close);
        var status = UiKit.StatusLabel("Statut", panel);
        var content = UiKit.ScrollFill("StatsContent");
        // The two charts apart, so that their frames do not run together.
        content.AddComponent(new VerticalStack { Spacing = UiKit.Spacing });
        content.SetParent(panel);
        var scores = ChartContainer("ScoreTableContainer", content);
        var charts = ChartContainer("ChartContainer", content);
        var controller = panel.AddComponent<FoyerStatsPanelController>();
        controller.panelRoot = panel;
        controller.closeButton = close;
        controller.scoreTableContainer = scores;
        controller.chartContainer = charts;
        controller.statusText = status;
        panel.SetParent(screens);
        return new TaskScreensRefs.StatsRefs(panel, controller, close, scores, charts, status);
    }

    /// <summary>A stack as wide as the panel's content whose side padding leaves its charts their own width, centred.</summary>
    private static SceneObject ChartContainer(string name, SceneObject content)
    {
        var container = UiKit.Stacked(name);
        var side = (BreloScene.Width - (2 * UiKit.Padding) - FoyerStatsPanelController.ChartWidth) / 2;
        container.AddComponent(new VerticalStack { Spacing = UiKit.Spacing, PaddingLeft = side, PaddingRight = side });
        container.SetParent(content);
        return container;
    }

    /// <summary>A detached full-window panel, hidden, headed by its title and its close button.</summary>
    private static SceneObject OverlayPanel(string name, string titleText, out TextLabel title, out Button close)
    {
        var panel = UiKit.Panel(name, null);
        panel.SetActive(false);
        var header = UiKit.Row("EnTete", panel, 44);
        title = UiKit.Label("Titre", header, titleText, size: 26, height: 44, bold: true, color: UiKit.Primary);
        close = UiKit.Button("FermerButton", header, "Fermer", UiKit.Secondary, height: 44);
        UiKit.FixedWidth(close, 110);
        FormButtons.Declare(panel, cancelButton: close);
        return panel;
    }

    /// <summary>The detached task row: "Panel" holds the name, the points and the -1, +1, confirm and done buttons.</summary>
    private static SceneObject BuildTaskItemTemplate()
    {
        var item = UiKit.Stacked("TaskItem", TaskRowHeight);
        var panel = UiKit.CardPanel(item, 0, 4, 0, 4);
        var name = UiKit.RowLabel("TaskNameTxt", panel, size: 18, bold: true);
        name.WordWrap = false;
        name.Owner.GetComponent<RectLayout>()!.Fill(14, 6, 14, 66);
        // What the last action gave (an error, or the acknowledgement of a completion), between the name and the buttons.
        var message = UiKit.RowLabel("Message", panel, size: 14);
        message.WordWrap = false;
        message.Owner.GetComponent<RectLayout>()!.Fill(14, 30, 14, 46);
        var points = UiKit.RowLabel("taskPoint", panel, size: 16, color: UiKit.Muted);
        points.Owner.GetComponent<RectLayout>()!.Fill(14, 52, 250, 8);
        // Right to left along the bottom line: done, confirm, +1, -1.
        UiKit.HoldOff(SmallButton("Done", panel, "Fait", UiKit.Primary, right: 10, width: 72));
        SmallButton("OK (1)", panel, "OK", UiKit.Secondary, right: 88, width: 52);
        SmallButton("+1 btn (1)", panel, "+1", UiKit.Secondary, right: 146, width: 44);
        SmallButton("-1 btn (1)", panel, "-1", UiKit.Secondary, right: 196, width: 44);
        return item;
    }

    /// <summary>The detached history row: "Panel" holds who, which task, the points, the date and the cancel button.</summary>
    private static SceneObject BuildHistoryItemTemplate()
    {
        var item = UiKit.Stacked("HistoryItem", HistoryRowHeight);
        var panel = UiKit.CardPanel(item, 0, 4, 0, 4);
        var user = UiKit.RowLabel("Utilisateur", panel, size: 17, bold: true);
        user.WordWrap = false;
        user.Owner.GetComponent<RectLayout>()!.Fill(14, 6, 200, 48);
        var task = UiKit.RowLabel("Tache", panel, size: 16);
        task.WordWrap = false;
        task.Owner.GetComponent<RectLayout>()!.Fill(14, 28, 120, 26);
        var points = UiKit.RowLabel("Points", panel, size: 15, color: UiKit.Muted);
        points.Owner.GetComponent<RectLayout>()!.Fill(14, 50, 120, 4);
        var date = UiKit.RowLabel("Date", panel, size: 14, color: UiKit.Muted, alignment: HorizontalAlignment.Right);
        date.WordWrap = false;
        date.Owner.GetComponent<RectLayout>()!.Place(new Vector2(1, 0), new Vector2(-200, 6), new Vector2(188, 22));
        UiKit.HoldOff(SmallButton("Annuler", panel, "Annuler", UiKit.Danger, right: 12, width: 100));
        return item;
    }

    /// <summary>A row button anchored to the bottom right of its parent, <paramref name="right"/> pixels from the edge.</summary>
    private static Button SmallButton(string name, SceneObject parent, string text, Rgba face, float right, float width)
    {
        var button = UiKit.RowButton(name, parent, text, face);
        button.Owner.GetComponent<RectLayout>()!.Place(Vector2.One, new Vector2(-right - width, -44), new Vector2(width, 36));
        return button;
    }
}
