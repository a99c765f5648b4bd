/*
 * Tests a household's statistics panel, from the request it sends when activated to the order,
 * values and keys of the two bar charts it draws. StatsPanelRig holds the panel: Show activates
 * it, Requests collects what it sent, and Answer replies to a request by its index, so a test
 * decides when and in which order replies arrive. The panel takes its household from the static
 * FoyerSession on activation, so the session has to be set before Show. Most tests check which
 * replies may draw, and the Cases table then fixes how entries become bars.
 */
using System.Numerics;
using Brelo.Protocol;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using Brelo.Runtime.Widgets.Charts;

namespace Brelo.Client.Tests;

public sealed class FoyerStatsPanelControllerTests : SessionTestBase
{
    private const int FoyerId = 42;

    /// <summary>
    /// Count comes before points, and points are per completion: E(1, "Ana", "Linge", 2, 5) is two
    /// completions at 5 points, a score of 10. With the default task id, "Linge" and "Vaisselle"
    /// both carry 0 and still make two categories, as tasks are told apart by name.
    /// </summary>
    private static FoyerStatEntryDto E(int userId, string user, string task, int count, int points, int taskId = 0) => new()
    {
        UtilisateurId = userId,
        UtilisateurNom = user,
        TaskId = taskId,
        TaskNom = task,
        Count = count,
        Points = points,
    };

    /// <summary>
    /// Returns with request 0 sent and unanswered and no chart drawn. The household is set before
    /// Show because an activation without one sends nothing. The caller disposes the rig.
    /// </summary>
    private static StatsPanelRig ShownWithFoyer(bool withRootAndClose = true)
    {
        var rig = new StatsPanelRig(withRootAndClose);
        FoyerSession.SetCurrentFoyer(FoyerId, "Maison");
        rig.Show();
        return rig;
    }

    private static double[] Values(BarChart chart, int series) => [.. chart.Series[series].Values];

    [Fact]
    public void Activation_asks_for_the_current_household_and_draws_both_charts()
    {
        using var rig = ShownWithFoyer();
        var request = Assert.Single(rig.Requests);
        Assert.Equal(TaskRequestType.GetFoyerStats, request.Type);
        Assert.Equal(FoyerId, request.FoyerId);
        Assert.Null(rig.ScoreChart);

        rig.Answer(0, E(1, "Ana", "Linge", 2, 5), E(2, "Bob", "Vaisselle", 1, 20));

        var score = rig.ScoreChart!;
        Assert.Equal("Score par utilisateur", score.Title!.Text);
        Assert.NotNull(score.Tooltip);
        Assert.Null(score.Legend);
        Assert.Equal(AxisType.Category, score.XAxes[0].Type);
        Assert.Equal(AxisType.Value, score.YAxes[0].Type);
        // Highest score first: Bob's 1 × 20 comes before Ana's 2 × 5, although her entry came
        // first.
        Assert.Equal(["Bob", "Ana"], score.Categories);
        Assert.Equal("Points", Assert.Single(score.Series).Name);
        Assert.Equal([20d, 10], Values(score, 0));
        // Each member's bar carries their id, which gives it the member's colour.
        Assert.Equal([2, 1], score.CategoryKeys);
        Assert.Null(score.Series[0].Key);

        var stats = rig.StatsChart!;
        Assert.Equal("Réalisations par tâche", stats.Title!.Text);
        Assert.NotNull(stats.Tooltip);
        Assert.NotNull(stats.Legend);
        Assert.Equal(AxisType.Category, stats.XAxes[0].Type);
        Assert.Equal(AxisType.Value, stats.YAxes[0].Type);
        Assert.Equal(["Linge", "Vaisselle"], stats.Categories);
        Assert.Equal(["Ana", "Bob"], stats.Series.Select(s => s.Name));
        // Here the members are the series, so their ids sit on the series and not on the
        // categories as in the score chart.
        Assert.Equal([1, 2], stats.Series.Select(s => s.Key));
        // One count per task in category order, with 0 where the member has no entry: Ana did
        // "Linge" twice and "Vaisselle" never.
        Assert.Equal([2d, 0], Values(stats, 0));
        Assert.Equal([0d, 1], Values(stats, 1));
    }

    [Fact]
    public void Chart_objects_have_their_size_hints_and_components_in_order()
    {
        using var rig = ShownWithFoyer();
        rig.Answer(0, E(1, "Ana", "Linge", 1, 5));
        foreach (var chart in (BarChart[])[rig.ScoreChart!, rig.StatsChart!])
        {
            var obj = chart.Owner;
            // Compares the types in order, so an added, missing or moved component fails.
            Assert.Equal([typeof(RectLayout), typeof(LayoutHints), typeof(BarChart)], obj.Components.Select(c => c.GetType()));
            Assert.Equal(new Vector2(380, 320), obj.GetComponent<RectLayout>()!.Size);
            var hints = obj.GetComponent<LayoutHints>()!;
            Assert.Equal((380f, 380f, 320f, 320f), (hints.PreferredWidth, hints.MinWidth, hints.PreferredHeight, hints.MinHeight));
        }
        // The layout pass checks that the hints take effect: the chart must keep its 320 of height
        // in a scene 700 high.
        LayoutEngine.Arrange(rig.Scene, new RectF(0, 0, 800, 700));
        Assert.Equal(320, rig.ScoreChart!.Owner.GetComponent<RectLayout>()!.ScreenRect.Height);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_latest_of_two_quick_activations_is_drawn(bool firstAnswersFirst)
    {
        using var rig = ShownWithFoyer();
        // Sends request 1 while request 0 is still waiting, which makes request 0 outdated.
        rig.Show();
        Assert.Equal(2, rig.Requests.Count);
        var early = new[] { E(1, "Ancien", "Linge", 1, 1) };
        var late = new[] { E(2, "Récent", "Vaisselle", 2, 3) };
        if (firstAnswersFirst)
        {
            rig.Answer(0, early);
            // An outdated answer draws nothing, even while no newer one has arrived to take its
            // place.
            Assert.Null(rig.ScoreChart);
            rig.Answer(1, late);
        }
        else
        {
            rig.Answer(1, late);
            // Coming last doesn't help the outdated answer either: the charts of request 1 must
            // stay.
            rig.Answer(0, early);
        }
        Assert.Equal(["Récent"], rig.ScoreChart!.Categories);
        Assert.Equal(["Vaisselle"], rig.StatsChart!.Categories);
    }

    [Fact]
    public void Activation_without_a_household_drops_the_waiting_answer()
    {
        using var rig = ShownWithFoyer();
        FoyerSession.Clear();
        // Sends nothing, as there is no household, but must still make request 0 outdated;
        // otherwise its answer would draw the household that was just left.
        rig.Show();
        Assert.Single(rig.Requests);
        rig.Answer(0, E(1, "Ana", "Linge", 1, 5));
        Assert.Null(rig.ScoreChart);
        Assert.Null(rig.StatsChart);
    }

    [Fact]
    public void A_new_activation_destroys_the_previous_charts()
    {
        using var rig = ShownWithFoyer();
        rig.Answer(0, E(1, "Ana", "Linge", 1, 5));
        // Kept in a local because rig.ScoreChart gives null once the chart is gone.
        var before = rig.ScoreChart!.Owner;
        rig.Show();
        Assert.False(SceneObject.IsAlive(before));
        Assert.Null(rig.ScoreChart);
        rig.Answer(1, E(1, "Ana", "Linge", 2, 5));
        // 2 × 5 from the second answer alone; adding to the first answer's 5 would give 15.
        Assert.Equal([10d], Values(rig.ScoreChart!, 0));
    }

    [Fact]
    public void A_failed_answer_leaves_the_panel_empty_and_silent()
    {
        using var rig = ShownWithFoyer();
        using var log = new LogCapture();
        // The refused answer carries an entry, so a panel that looked at Stats without checking
        // Success would draw it and fail here.
        rig.Answer(0, new TaskResponse { Success = false, Error = "Refusé", Stats = [E(1, "Ana", "Linge", 1, 5)] });
        Assert.Null(rig.ScoreChart);
        Assert.Null(rig.StatsChart);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_request_without_answer_ends_by_the_time_out_and_draws_nothing()
    {
        using var rig = ShownWithFoyer();
        // Nine seconds is past the time-out. The answer given after it belongs to a request that
        // has already ended, so it must not draw.
        rig.Advance(TimeSpan.FromSeconds(9));
        Assert.Null(rig.ScoreChart);
        rig.Answer(0, E(1, "Ana", "Linge", 1, 5));
        Assert.Null(rig.ScoreChart);
    }

    [Fact]
    public void An_answer_for_a_hidden_panel_is_drawn_and_one_for_a_destroyed_panel_is_dropped()
    {
        using var rig = ShownWithFoyer();
        // Hiding the panel doesn't drop the waiting request; only the destruction further down
        // does.
        rig.PanelRoot.SetActive(false);
        rig.Answer(0, E(1, "Ana", "Linge", 1, 5));
        Assert.NotNull(rig.ScoreChart);
        Assert.NotNull(rig.StatsChart);

        rig.Show();
        rig.Panel.Owner.Destroy();
        // Lets the destruction finish before the answer comes. The log capture starts after it, so
        // it holds only what the dropped answer might write.
        rig.Scene.RunUntilIdle();
        using var log = new LogCapture();
        rig.Answer(1, E(1, "Ana", "Linge", 2, 5));
        Assert.Null(rig.ScoreChart);
        Assert.Null(rig.StatsChart);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Without_a_connection_nothing_is_sent_and_nothing_drawn()
    {
        using var rig = new StatsPanelRig();
        // The rig is built by hand here because the connection has to go before the activation,
        // and ShownWithFoyer would already have sent a request.
        rig.Disconnect();
        FoyerSession.SetCurrentFoyer(FoyerId, "Maison");
        rig.Show();
        Assert.Empty(rig.Requests);
        Assert.Null(rig.ScoreChart);
        Assert.Null(rig.StatsChart);
    }

    [Fact]
    public void An_empty_answer_gives_two_empty_charts()
    {
        using var rig = ShownWithFoyer();
        // A successful answer without entries still draws. The score chart keeps its one "Points"
        // series without values, while the other chart has no series at all, since its series come
        // from the members.
        rig.Answer(0);
        var score = rig.ScoreChart!;
        Assert.Empty(score.Categories);
        Assert.Empty(Assert.Single(score.Series).Values);
        Assert.Equal("Score par utilisateur", score.Title!.Text);
        var stats = rig.StatsChart!;
        Assert.Empty(stats.Categories);
        Assert.Empty(stats.Series);
        Assert.NotNull(stats.Legend);
        Assert.Equal("Réalisations par tâche", stats.Title!.Text);
    }

    /// <summary>
    /// ScoreLabels and Scores run side by side. Counts has one array for each of SeriesNames, with
    /// one value for each of Tasks: [[1, 0], [0, 1], [2, 0]] gives the first member one "Linge" and
    /// no "Vaisselle".
    /// </summary>
    public sealed record StatsCase(
        FoyerStatEntryDto[] Stats,
        string[] ScoreLabels,
        double[] Scores,
        string[] Tasks,
        string[] SeriesNames,
        double[][] Counts);

    /// <summary>
    /// Equal scores keep the order of their entries: Zoé's 2 × 5 stays before Alice's 1 × 10. A
    /// member is an id and a name together, so id 1 as "Léa" and "Lea" makes two bars, and so do
    /// two people called "Sam". Tasks go by name alone: two tasks named "Linge" share a category
    /// that shows the first entry's count, 2, while the score adds both, 2 × 5 + 3 × 10 = 40.
    /// </summary>
    private static readonly Dictionary<string, StatsCase> Cases = new()
    {
        ["equal scores keep first appearance"] = new(
            [E(1, "Zoé", "Linge", 2, 5), E(2, "Alice", "Linge", 1, 10), E(3, "Marc", "Vaisselle", 1, 20)],
            ["Marc", "Zoé", "Alice"], [20, 10, 10],
            ["Linge", "Vaisselle"], ["Alice", "Marc", "Zoé"], [[1, 0], [0, 1], [2, 0]]),
        ["one id under two names"] = new(
            [E(1, "Léa", "Linge", 2, 5), E(1, "Lea", "Linge", 3, 5)],
            ["Lea", "Léa"], [15, 10],
            ["Linge"], ["Lea", "Léa"], [[2], [2]]),
        ["two users with one name"] = new(
            [E(1, "Sam", "Linge", 1, 5), E(2, "Sam", "Linge", 4, 5)],
            ["Sam", "Sam"], [20, 5],
            ["Linge"], ["Sam", "Sam"], [[1], [4]]),
        ["two tasks with one name"] = new(
            [E(1, "Ana", "Linge", 2, 5, taskId: 1), E(1, "Ana", "Linge", 3, 10, taskId: 2)],
            ["Ana"], [40],
            ["Linge"], ["Ana"], [[2]]),
        ["missing entry gives zero"] = new(
            [E(1, "Ana", "Linge", 2, 5), E(2, "Bob", "Vaisselle", 1, 10)],
            ["Ana", "Bob"], [10, 10],
            ["Linge", "Vaisselle"], ["Ana", "Bob"], [[2, 0], [0, 1]]),
        ["negative points"] = new(
            [E(1, "Ana", "Linge", 3, -4), E(2, "Bob", "Linge", 1, 2)],
            ["Bob", "Ana"], [2, -12],
            ["Linge"], ["Ana", "Bob"], [[3], [1]]),
        ["names sorted in the current culture"] = new(
            [E(1, "Zoé", "Linge", 1, 1), E(2, "eve", "Linge", 2, 1), E(3, "Émile", "Linge", 3, 1)],
            ["Émile", "eve", "Zoé"], [3, 2, 1],
            ["Linge"], ["Émile", "eve", "Zoé"], [[3], [2], [1]]),
        ["a product beyond 32 bits does not wrap"] = new(
            [E(1, "Ana", "Linge", 3, 1_000_000_000), E(2, "Bob", "Linge", 1, 1)],
            ["Ana", "Bob"], [3_000_000_000, 1],
            ["Linge"], ["Ana", "Bob"], [[3], [1]]),
        ["a sum beyond 32 bits draws both charts"] = new(
            [E(1, "Ana", "Linge", 1, 2_000_000_000), E(1, "Ana", "Vaisselle", 1, 2_000_000_000)],
            ["Ana"], [4_000_000_000],
            ["Linge", "Vaisselle"], ["Ana"], [[1, 1]]),
        ["a sum beyond 64 bits stops at the largest score"] = new(
            [E(1, "Ana", "A", int.MinValue, int.MinValue), E(1, "Ana", "B", int.MinValue, int.MinValue), E(1, "Ana", "C", int.MinValue, int.MinValue)],
            ["Ana"], [long.MaxValue],
            ["A", "B", "C"], ["Ana"], [[int.MinValue, int.MinValue, int.MinValue]]),
    };

    /// <summary>
    /// Only the keys go through xUnit, which shows them as the argument of each run; a case added
    /// to the table is run without a change here.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Charts_follow_the_statistics(string name)
    {
        var expected = Cases[name];
        using var rig = ShownWithFoyer();
        using var log = new LogCapture();
        rig.Answer(0, expected.Stats);

        var score = rig.ScoreChart!;
        Assert.Equal(expected.ScoreLabels, score.Categories);
        // A score sums Count × Points beyond 32 bits and stops at long.MaxValue. int.MinValue
        // times itself is 2^62, so two such entries already pass the limit by one, and the case
        // has three.
        Assert.Equal(expected.Scores, Values(score, 0));

        var stats = rig.StatsChart!;
        Assert.Equal(expected.Tasks, stats.Categories);
        // Series are sorted by name in the current culture, whatever their scores. An ordinal sort
        // would give "Zoé", "eve", "Émile" instead of "Émile", "eve", "Zoé".
        Assert.Equal(expected.SeriesNames, stats.Series.Select(s => s.Name));
        Assert.Equal(expected.Counts, stats.Series.Select(s => s.Values.ToArray()));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Close_hides_the_panel_root_and_the_next_showing_reloads()
    {
        using var rig = ShownWithFoyer();
        rig.Answer(0, E(1, "Ana", "Linge", 1, 5));
        Assert.Equal(1, rig.CloseButton.ListenerCount);
        rig.CloseButton.Click();
        Assert.False(rig.PanelRoot.ActiveSelf);
        Assert.NotNull(rig.ScoreChart);
        // Close left the charts in place; it is this new activation that destroys them and sends
        // request 1, once the frames have run.
        rig.PanelRoot.SetActive(true);
        rig.Scene.RunUntilIdle();
        Assert.Equal(2, rig.Requests.Count);
        Assert.Null(rig.ScoreChart);
        rig.Answer(1, E(1, "Ana", "Linge", 3, 5));
        Assert.Equal([15d], Values(rig.ScoreChart!, 0));
        // Still one listener after two activations; a second one would mean that the panel
        // subscribed again without letting go of the first.
        Assert.Equal(1, rig.CloseButton.ListenerCount);
    }

    [Fact]
    public void Without_panel_root_or_close_button_the_panel_still_draws()
    {
        using var rig = ShownWithFoyer(withRootAndClose: false);
        rig.Answer(0, E(1, "Ana", "Linge", 1, 5));
        Assert.NotNull(rig.ScoreChart);
        Assert.NotNull(rig.StatsChart);
        Assert.Equal(0, rig.CloseButton.ListenerCount);
        // Without a panel root there is nothing to hide, so Close must return without throwing and
        // the rig's root stays active.
        rig.Panel.Close();
        Assert.True(rig.PanelRoot.ActiveSelf);
    }
}
