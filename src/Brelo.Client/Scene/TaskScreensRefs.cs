using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>The task screens of the household panel, and the panels that its toolbar shows.</summary>
public sealed record TaskScreensRefs
{
    public required TaskListController List { get; init; }

    public required SceneObject TasksContainer { get; init; }

    /// <summary>The line above the task list that says what stands in its place (loading, empty, failed).</summary>
    public required TextLabel ListStatusText { get; init; }

    /// <summary>The detached row template of the task list.</summary>
    public required SceneObject TaskItemTemplate { get; init; }

    public required TaskCreateController Create { get; init; }

    public required TextInput NameInput { get; init; }

    public required TextInput PointsInput { get; init; }

    public required Button ValidateButton { get; init; }

    public required TextLabel StatusText { get; init; }

    /// <summary>The toolbar button that shows the history popup.</summary>
    public required Button HistoryButton { get; init; }

    /// <summary>The toolbar button that shows the statistics panel.</summary>
    public required Button StatsButton { get; init; }

    public required HistoryRefs History { get; init; }

    public required StatsRefs Stats { get; init; }

    /// <summary>The history popup: its panel (hidden until shown), component, title, close button, container, row template and status line.</summary>
    public sealed record HistoryRefs(SceneObject Panel, TaskHistoryPopupController Popup, TextLabel Title, Button CloseButton,
        SceneObject EventsContainer, SceneObject ItemTemplate, TextLabel StatusText);

    /// <summary>The statistics panel (hidden until shown), its component, its close button, the containers of its two charts and its status line.</summary>
    public sealed record StatsRefs(SceneObject Panel, FoyerStatsPanelController Controller, Button CloseButton,
        SceneObject ScoreTableContainer, SceneObject ChartContainer, TextLabel StatusText);
}
