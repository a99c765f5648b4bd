/*
 * Tests the history popup's loading, paging, clearing and error handling against a scripted
 * server. A test queues its pages with Script, then f.Place attaches the popup, which activates it
 * and requests offset 0. Clicking the load-more button requests the next page at the popup's
 * LoadedCount, and the recorded requests are compared through Offsets. Page puts the event id into
 * the task name so that EventId can read it back from a row's label. Tests of late answers hold
 * the server's replies and release them in a chosen order.
 */
using System.Numerics;
using Brelo.Protocol;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client.Tests;

public sealed partial class TaskHistoryPopupControllerTests : IDisposable
{
    private const string Prefix = "[TaskHistoryPopupController] ";

    private readonly TaskScreenFixture f = new();
    private readonly TaskHistoryPopupController popup;

    public TaskHistoryPopupControllerTests()
    {
        // The popup is built detached and sends nothing yet, which lets a test set its script
        // before f.Place runs the activation. xUnit creates a new instance of this class for each
        // test, so neither the popup nor its fixture is shared.
        popup = f.NewPopup();
    }

    public void Dispose() => f.Dispose();

    private SceneObject Container => popup.eventsContainer;

    /// <summary>
    /// Looked up again at each use because a load replaces the row: a button kept from before a
    /// click may belong to a destroyed row. It is null when there is no load-more row.
    /// </summary>
    private Button? LoadMore => popup.LoadMoreRow?.GetComponent<Button>();

    /// <summary>
    /// The query is lazy and reads the recorded requests when it is enumerated, so it covers
    /// requests sent up to the assertion. Cancellations are filtered out.
    /// </summary>
    private IEnumerable<int> Offsets => f.Requests.Where(r => r.Type == TaskRequestType.GetFoyerHistory).Select(r => r.Offset);

    /// <summary>
    /// Skips the five characters of "Tache" and parses the rest, so "Tache12" gives 12. It works
    /// only on rows filled from this class's Page, which writes that name.
    /// </summary>
    private static int EventId(SceneObject row) => int.Parse(TaskScreenFixture.Label(row, "Tache").Text[5..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Answers history pages from a script, one per request, and accepts cancellations.</summary>
    private void Script(params TaskResponse[] pages)
    {
        var queue = new Queue<TaskResponse>(pages);
        // Any request other than a cancellation takes the next page, whatever its offset. Dequeue
        // throws on an empty queue, so a script needs one entry for each page request expected to
        // reach the server, refusals included.
        f.Server.OnTask = r => r.Type == TaskRequestType.CancelEvent ? TaskScreenFixture.Ok() : queue.Dequeue();
    }

    private static TaskResponse Page(int firstId, int count, bool hasMore)
    {
        var page = TaskScreenFixture.Page(firstId, count, hasMore);
        // The fixture gives its events the same task name, so the id is appended to make rows
        // distinguishable.
        page.Events = [.. page.Events.Select(e => e with { TaskNom = "Tache" + e.Id })];
        return page;
    }

    private void AssertLoadMoreLast()
    {
        // Passes when there is no load-more row; a test that needs the row must establish that
        // separately.
        if (popup.LoadMoreRow is { } row)
        {
            Assert.Same(row, Container.Children[^1]);
        }
    }

    [Fact]
    public void Without_a_current_household_each_activation_clears_the_rows_sets_the_title_and_sends_nothing()
    {
        Script(Page(1, 2, hasMore: true));
        f.Place(popup);
        // Copied before the reactivation, so that the old rows can still be checked once the popup
        // has dropped them.
        var rows = popup.SpawnedRows.ToArray();
        var loadMore = popup.LoadMoreRow!;
        // A different title is set first, so finding "Historique" afterwards proves that the
        // activation wrote it again.
        popup.titleText!.Text = "autre";

        FoyerSession.Clear();
        f.Reactivate(popup.Owner);

        Assert.Equal("Historique", popup.titleText.Text);
        Assert.All(rows, r => Assert.True(r.IsDestroyed));
        Assert.True(loadMore.IsDestroyed);
        Assert.Empty(Container.Children);
        // The single request is the one from the first activation, made while a household was set.
        Assert.Single(f.Requests);
    }

    [Fact]
    public void A_first_page_without_more_shows_its_rows_in_order_and_no_load_more_row()
    {
        Script(Page(1, 3, hasMore: false));
        f.Place(popup);

        Assert.Equal([0], Offsets);
        Assert.Equal(TaskScreenFixture.FoyerId, f.Requests.Single().FoyerId);
        Assert.Equal([1, 2, 3], popup.SpawnedRows.Select(EventId));
        Assert.Equal(popup.SpawnedRows, Container.Children);
        Assert.Null(popup.LoadMoreRow);
        Assert.Equal(3, popup.LoadedCount);
    }

    [Fact]
    public void The_load_more_row_is_built_in_code_as_the_last_child()
    {
        Script(Page(1, 2, hasMore: true));
        f.Place(popup);

        var row = popup.LoadMoreRow!;
        Assert.Equal("LoadMoreRow", row.Name);
        Assert.Same(row, Container.Children[^1]);
        // The comparison is ordered, so adding the components in another sequence fails the test.
        Assert.Equal([typeof(RectLayout), typeof(LayoutHints), typeof(Image), typeof(Button)], row.Components.Select(c => c.GetType()));
        Assert.Equal(40f, row.GetComponent<LayoutHints>()!.PreferredHeight);
        Assert.Equal(-1f, row.GetComponent<LayoutHints>()!.PreferredWidth);
        var image = row.GetComponent<Image>()!;
        Assert.Equal(new Rgba(1, 1, 1, 0.15f), image.Color);
        Assert.Same(image, row.GetComponent<Button>()!.TargetGraphic);

        var text = row.FindChild("Text")!;
        var rect = text.GetComponent<RectLayout>()!;
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax));
        var label = text.GetComponent<TextLabel>()!;
        Assert.Equal(("Charger plus", 16f, HorizontalAlignment.Center, VerticalAlignment.Middle, TextLabel.DefaultFont),
            (label.Text, label.FontSize, label.Alignment, label.VerticalAlignment, label.Font));
        // Compared with a newly made label, so the row's text must keep the default colour.
        Assert.Equal(new TextLabel().Color, label.Color);
    }

    /// <summary>
    /// No event was received, so the loaded count is still 0 and the click asks for offset 0 a
    /// second time. HasMore alone decides whether the row is shown, even with no events.
    /// </summary>
    [Fact]
    public void An_empty_first_page_with_more_shows_only_the_load_more_row_which_asks_offset_zero_again()
    {
        Script(Page(1, 0, hasMore: true), Page(1, 2, hasMore: false));
        f.Place(popup);
        Assert.Equal([popup.LoadMoreRow!], Container.Children);

        f.Click(LoadMore!);

        Assert.Equal([0, 0], Offsets);
        Assert.Equal([1, 2], popup.SpawnedRows.Select(EventId));
        Assert.Null(popup.LoadMoreRow);
    }

    /// <summary>
    /// A refused page adds nothing to the loaded count, so both the failed click and the retry ask
    /// for offset 2. The old load-more row is destroyed and a new one is built, which is why the
    /// button is fetched again for the second click.
    /// </summary>
    [Fact]
    public void A_failed_further_page_keeps_the_rows_and_offers_a_clickable_retry_at_the_same_offset()
    {
        Script(Page(1, 2, hasMore: true), TaskScreenFixture.Refused("Erreur serveur."), Page(3, 1, hasMore: false));
        f.Place(popup);
        var before = popup.SpawnedRows.ToArray();
        var firstLoadMore = popup.LoadMoreRow!;

        f.Click(LoadMore!);

        Assert.Equal(before, popup.SpawnedRows);
        Assert.True(firstLoadMore.IsDestroyed);
        Assert.NotSame(firstLoadMore, popup.LoadMoreRow);
        Assert.True(LoadMore!.Interactable);
        AssertLoadMoreLast();
        Assert.Empty(f.Lines(LogLevel.Warning, Prefix));

        f.Click(LoadMore!);
        Assert.Equal([0, 2, 2], Offsets);
        Assert.Equal([1, 2, 3], popup.SpawnedRows.Select(EventId));
    }

    [Fact]
    public void A_second_click_while_a_page_loads_lands_on_a_non_interactable_button()
    {
        Script(Page(1, 2, hasMore: true), Page(3, 2, hasMore: true));
        f.Place(popup);
        // Set after the first page has arrived, so that only the further page stays pending
        // between the clicks.
        f.Server.Hold = true;

        Assert.True(f.Click(LoadMore!));
        Assert.False(LoadMore!.Interactable);
        // Click reports false for a button that is not interactable, and the offsets below confirm
        // that no third request was sent.
        Assert.False(f.Click(LoadMore!));
        Assert.Equal([0, 2], Offsets);

        f.Server.Release();
        f.Idle();
        Assert.True(LoadMore!.Interactable);
        AssertLoadMoreLast();
    }

    [Fact]
    public void Closing_and_showing_again_destroys_everything_and_reloads_from_offset_zero()
    {
        Script(Page(1, 2, hasMore: true), Page(3, 2, hasMore: true), Page(10, 1, hasMore: false));
        f.Place(popup);
        f.Click(LoadMore!);
        var rows = popup.SpawnedRows.ToArray();
        var loadMore = popup.LoadMoreRow!;

        f.Click(popup.closeButton!);
        Assert.False(popup.Owner.ActiveSelf);
        // Closing only hides the popup and leaves its rows in place. They are destroyed by the
        // next activation.
        Assert.Equal(rows, popup.SpawnedRows);

        popup.Owner.SetActive(true);
        f.Idle();

        Assert.All(rows, r => Assert.True(r.IsDestroyed));
        Assert.True(loadMore.IsDestroyed);
        Assert.Equal([0, 2, 0], Offsets);
        Assert.Equal([10], popup.SpawnedRows.Select(EventId));
        Assert.Equal(1, popup.LoadedCount);
    }

    [Fact]
    public void Without_title_root_or_close_button_the_popup_works_and_close_does_nothing()
    {
        // Leaves popupRoot, titleText and closeButton unset. Close has no root to hide, so the
        // popup's object stays active.
        var bare = f.NewPopup(withOptional: false);
        Script(Page(1, 1, hasMore: true));
        f.Place(bare);

        Assert.Single(bare.SpawnedRows);
        Assert.NotNull(bare.LoadMoreRow);
        bare.Close();
        Assert.True(bare.Owner.ActiveSelf);
    }

    [Fact]
    public void A_page_asked_for_before_the_latest_activation_is_dropped()
    {
        Script(Page(1, 2, hasMore: true), Page(50, 3, hasMore: false));
        f.Server.Hold = true;
        f.Place(popup);
        f.Reactivate(popup.Owner);
        Assert.Equal(2, f.Server.HeldCount);

        // Answers the second activation first, so the older page with events 1 and 2 arrives last.
        // It must neither add to nor replace events 50 to 52.
        f.Server.Release(1, 0);
        f.Idle();

        Assert.Equal([50, 51, 52], popup.SpawnedRows.Select(EventId));
        Assert.Equal(popup.SpawnedRows, Container.Children);
        Assert.Equal(3, popup.LoadedCount);
        Assert.Null(popup.LoadMoreRow);
    }

    [Fact]
    public void A_further_page_asked_for_before_the_latest_activation_is_dropped()
    {
        Script(Page(1, 2, hasMore: true), Page(3, 2, hasMore: true), Page(20, 1, hasMore: true));
        f.Place(popup);
        f.Server.Hold = true;
        f.Click(LoadMore!);
        f.Reactivate(popup.Owner);

        // Here the outdated answer arrives first, while the new first page is still pending.
        // Events 3 and 4 must not be shown or counted, so the count ends at 1 for event 20.
        f.Server.Release(0, 1);
        f.Idle();

        Assert.Equal([20], popup.SpawnedRows.Select(EventId));
        Assert.Equal(1, popup.LoadedCount);
        Assert.Equal([.. popup.SpawnedRows, popup.LoadMoreRow!], Container.Children);
        Assert.True(LoadMore!.Interactable);
    }

    [Fact]
    public void An_event_whose_time_cannot_be_shown_keeps_its_row_with_an_empty_date_and_paging_goes_on()
    {
        var page = Page(1, 3, hasMore: true);
        // This value lies far beyond the last date that .NET can represent, so it cannot be turned
        // into a date to show.
        page.Events[1] = page.Events[1] with { FaitLeUnix = long.MaxValue };
        Script(page, Page(4, 1, hasMore: false));
        f.Place(popup);

        Assert.Equal([1, 2, 3], popup.SpawnedRows.Select(EventId));
        Assert.Equal("", TaskScreenFixture.Label(popup.SpawnedRows[1], "Date").Text);
        Assert.NotNull(popup.LoadMoreRow);
        AssertLoadMoreLast();

        f.Click(LoadMore!);
        // The event without a date still counts as received, so the next offset is 3 and not 2.
        Assert.Equal([0, 3], Offsets);
        Assert.Equal(4, popup.SpawnedRows.Count);
    }

    [Fact]
    public void A_further_page_that_cannot_be_sent_offers_a_clickable_retry_and_reaches_the_log()
    {
        Script(Page(1, 2, hasMore: true), Page(3, 1, hasMore: false));
        f.Place(popup);
        var firstLoadMore = popup.LoadMoreRow!;
        // The first page must load before sending is broken, otherwise there would be no load-more
        // button to click.
        f.Transport.SendError = new InvalidOperationException("câble coupé");

        f.Click(LoadMore!);

        Assert.True(firstLoadMore.IsDestroyed);
        Assert.True(LoadMore!.Interactable);
        AssertLoadMoreLast();
        Assert.Contains(f.Logs.Lines(LogLevel.Error), l => l.Contains("câble coupé", StringComparison.Ordinal));

        f.Transport.SendError = null;
        f.Click(LoadMore!);
        // Three loads were tried but only two are recorded: the failed send never reached the
        // server. It used up no scripted page either, so the retry receives event 3.
        Assert.Equal([0, 2], Offsets);
        Assert.Equal([1, 2, 3], popup.SpawnedRows.Select(EventId));
    }

    [Fact]
    public void A_row_whose_set_up_fails_stays_tracked_and_the_page_and_paging_go_on()
    {
        // Without the "Annuler" button the set-up of each row fails, but its labels are there and
        // EventId can still read the id.
        var broken = f.NewPopup(template: TaskScreenFixture.HistoryRowTemplate("Annuler"));
        Script(Page(1, 2, hasMore: true), Page(3, 1, hasMore: false));
        f.Place(broken);

        Assert.Equal([1, 2], broken.SpawnedRows.Select(EventId));
        Assert.Equal(2, broken.LoadedCount);
        Assert.Same(broken.LoadMoreRow, broken.eventsContainer.Children[^1]);
        // One error for each of the two broken rows: a failure in one row does not stop the next.
        Assert.Equal(2, f.Logs.Lines(LogLevel.Error).Count());

        f.Click(broken.LoadMoreRow!.GetComponent<Button>()!);
        Assert.Equal([0, 2], Offsets);
        Assert.Equal(3, broken.SpawnedRows.Count);
        Assert.Null(broken.LoadMoreRow);
    }

    [Fact]
    public void An_answer_for_a_destroyed_popup_builds_nothing_and_raises_nothing()
    {
        Script(Page(1, 2, hasMore: true));
        f.Server.Hold = true;
        f.Place(popup);
        // The first page is still held at this point, so its answer arrives for a popup that no
        // longer exists.
        popup.Owner.Destroy();
        f.Idle();

        f.Server.Release();
        f.Idle();

        Assert.Empty(popup.SpawnedRows);
        Assert.Null(popup.LoadMoreRow);
        Assert.Empty(f.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_failed_first_page_shows_nothing_and_logs_nothing()
    {
        // The client is started but never connected, while the fixture still sets a household. The
        // popup therefore gets past its household check and fails on the request itself.
        using var offline = new TaskScreenFixture(connect: false);
        var offlinePopup = offline.NewPopup();
        offline.Place(offlinePopup);

        Assert.Equal("Historique", offlinePopup.titleText!.Text);
        Assert.Empty(offlinePopup.eventsContainer.Children);
        Assert.Empty(offline.Logs.Entries);
    }
}
