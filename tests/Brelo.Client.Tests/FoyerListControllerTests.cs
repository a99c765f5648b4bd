/*
 * Checks the household list: showing its panel sends a request, each household in the answer
 * becomes one item, and picking an item changes the current household and the visible panel. The
 * constructor starts the shared harness and signs a user up, so each test begins logged in. A test
 * then scripts the server through OnFoyer and calls Open, or Reopen for a further refresh. With
 * Hold set, answers wait until Release, which lets a test choose the order in which they arrive.
 */
using Brelo.Protocol;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client.Tests;

public sealed class FoyerListControllerTests : IDisposable
{
    private readonly ScreenHarness h = new();

    public FoyerListControllerTests()
    {
        h.Start();
        h.SignUp();
    }

    public void Dispose() => h.Dispose();

    private FoyerListController List => h.List.Controller;

    /// <summary>
    /// Activating the panel is what starts a refresh; Idle then lets the request, the answer and
    /// the building of items run to their end.
    /// </summary>
    private void Open()
    {
        h.List.Panel.SetActive(true);
        h.Idle();
    }

    /// <summary>
    /// The panel has to be hidden first, since setting an active panel active again is no new
    /// activation and would start no refresh.
    /// </summary>
    private void Reopen()
    {
        h.List.Panel.SetActive(false);
        Open();
    }

    /// <summary>
    /// Follows the template's own path, Panel then Button, so renaming either object in the
    /// template breaks this helper with a null reference.
    /// </summary>
    private static string ButtonText(SceneObject item) =>
        item.FindChild("Panel")!.FindChild("Button")!.GetComponentInChildren<TextLabel>()!.Text;

    private static string CodeText(SceneObject item) => ScreenHarness.Label(item, "foyerID").Text;

    [Fact]
    public void A_user_with_no_household_gets_no_item_and_no_log_line()
    {
        h.Server.OnFoyer = _ => ScreenHarness.FoyerList();
        Open();
        Assert.Empty(List.SpawnedItems);
        Assert.Empty(h.List.Container.Children);
        Assert.DoesNotContain(h.Logs.Entries, e => e.Message.StartsWith("[FoyerListController]", StringComparison.Ordinal));
    }

    [Fact]
    public void Three_households_give_three_items_in_order_and_the_next_activation_replaces_exactly_those()
    {
        // A child that the list did not create. A refresh has to remove its own items without
        // emptying the whole container, so this one must survive and stay first.
        var extra = new SceneObject("Entete", h.List.Container);
        h.Server.OnFoyer = _ => ScreenHarness.FoyerList((1, "Coloc", "AAA"), (2, "Coloc", "BBB"), (3, "Parents", ""));
        Open();

        Assert.Equal(3, List.SpawnedItems.Count);
        Assert.Equal([extra, .. List.SpawnedItems], h.List.Container.Children);
        Assert.Equal(["Coloc", "Coloc", "Parents"], List.SpawnedItems.Select(ButtonText));
        Assert.Equal(["Code : AAA", "Code : BBB", "Code : "], List.SpawnedItems.Select(CodeText));
        // Copied before the refresh, so the old items can still be examined once SpawnedItems
        // holds the new ones.
        var first = List.SpawnedItems.ToArray();

        h.Server.OnFoyer = _ => ScreenHarness.FoyerList((4, "Neuf", "N"));
        Reopen();
        Assert.All(first, item => Assert.True(item.IsDestroyed));
        Assert.False(extra.IsDestroyed);
        Assert.Equal([extra, .. List.SpawnedItems], h.List.Container.Children);
        Assert.Equal(["Neuf"], List.SpawnedItems.Select(ButtonText));
        Assert.Equal(2, h.Server.FoyerRequests.Count(r => r.Type == FoyerRequestType.ListMine));
    }

    [Fact]
    public void While_disconnected_the_old_items_go_and_the_failure_is_logged_as_a_warning()
    {
        h.Server.OnFoyer = _ => ScreenHarness.FoyerList((1, "A", "a"));
        Open();
        var old = List.SpawnedItems.Single();
        // The first item was built while connected, so the reopening shows that old items are
        // removed even when no new answer can replace them.
        h.Disconnect("coupé");
        Reopen();
        Assert.True(old.IsDestroyed);
        Assert.Empty(List.SpawnedItems);
        Assert.Contains("[FoyerListController] " + ScreenHarness.NotConnected, h.Logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Without_an_answer_the_list_stays_empty_and_the_time_out_is_logged()
    {
        // OnFoyer is not set, so the request stays unanswered. The warning must be absent until
        // the clock has been moved forward by 8 seconds.
        Open();
        Assert.Empty(List.SpawnedItems);
        Assert.Empty(h.Logs.Lines(LogLevel.Warning));
        h.Advance(TimeSpan.FromSeconds(8));
        Assert.Contains("[FoyerListController] " + ScreenHarness.TimedOut, h.Logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_failure_with_an_empty_error_logs_the_prefix_alone()
    {
        h.Server.OnFoyer = _ => new FoyerResponse { Success = false };
        Open();
        // The whole line is compared, trailing space included: prefix plus empty error text.
        Assert.Contains("[FoyerListController] ", h.Logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_pick_makes_the_household_current_hides_the_list_and_shows_the_household_panel()
    {
        h.Server.OnFoyer = _ => ScreenHarness.FoyerList((1, "A", "a"), (22, "Chez nous", "b"));
        Open();
        // The count is taken after the list has loaded, so an equal count later proves that a pick
        // sends no household request.
        var sentBefore = h.Server.FoyerRequests.Count;
        h.Click(ScreenHarness.ButtonOf(List.SpawnedItems[1], "Button"));
        Assert.True(FoyerSession.HasCurrentFoyer);
        Assert.Equal(22, FoyerSession.CurrentFoyerId);
        Assert.Equal("Chez nous", FoyerSession.CurrentFoyerNom);
        Assert.False(h.List.Panel.ActiveSelf);
        Assert.True(h.Refs.MonFoyer.Panel.ActiveSelf);
        Assert.Equal(sentBefore, h.Server.FoyerRequests.Count);
        Assert.Equal(2, List.SpawnedItems.Count);
    }

    [Fact]
    public void A_pick_without_a_household_panel_still_makes_it_current_and_hides_the_list()
    {
        List.monFoyerPanel = null;
        h.Server.OnFoyer = _ => ScreenHarness.FoyerList((5, "A", "a"));
        Open();
        h.Click(ScreenHarness.ButtonOf(List.SpawnedItems[0], "Button"));
        Assert.Equal(5, FoyerSession.CurrentFoyerId);
        Assert.False(h.List.Panel.ActiveSelf);
        Assert.False(h.Refs.MonFoyer.Panel.ActiveSelf);
    }

    [Fact]
    public void A_template_without_foyerID_fails_on_the_first_household_and_builds_nothing_more()
    {
        // With the label renamed, building the first item fails. The half-built object must not
        // stay in the container, the second household must not be tried, and the error has to name
        // the missing child.
        h.List.ItemTemplate.FindChild("Panel")!.FindChild("foyerID")!.Name = "autre";
        h.Server.OnFoyer = _ => ScreenHarness.FoyerList((1, "A", "a"), (2, "B", "b"));
        Open();
        Assert.Empty(List.SpawnedItems);
        Assert.Empty(h.List.Container.Children);
        Assert.Contains(h.Logs.Lines(LogLevel.Error), l => l.Contains("foyerID", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_refreshes_in_flight_leave_only_the_items_of_the_latest()
    {
        h.Server.Hold = true;
        // The counter gives the first request households 1 and 2 and the second request household
        // 3, so the item texts tell which answer was used.
        var answer = 0;
        h.Server.OnFoyer = _ => ++answer == 1
            ? ScreenHarness.FoyerList((1, "Ancien", "a"), (2, "Ancien 2", "b"))
            : ScreenHarness.FoyerList((3, "Récent", "c"));
        Open();
        Reopen();
        Assert.Equal(2, h.Server.HeldCount);

        // The older answer comes last: it must not add its items.
        h.Server.Release(1, 0);
        h.Idle();
        Assert.Equal(["Récent"], List.SpawnedItems.Select(ButtonText));
        Assert.Single(h.List.Container.Children);
    }

    [Fact]
    public void An_answer_for_a_destroyed_list_builds_nothing_and_raises_nothing()
    {
        h.Server.Hold = true;
        h.Server.OnFoyer = _ => ScreenHarness.FoyerList((1, "Coloc", "AAA"));
        Open();
        // The request is still held at this point, so its answer arrives when the controller's
        // object no longer exists.
        List.Owner.Destroy();
        h.Idle();

        h.Server.Release();
        h.Idle();

        Assert.Empty(List.SpawnedItems);
        Assert.Empty(h.Logs.Lines(LogLevel.Error));
    }
}
