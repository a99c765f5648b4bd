/*
 * Checks the request and response matching shared in behaviour by the user, foyer and task
 * services. A call takes an id, sends a payload and returns a task that stays pending until a
 * response with that id arrives or eight seconds pass. The rig supplies a fake transport, which
 * records what is sent and delivers chosen responses, and a clock moved by hand, so no test really
 * waits. ServiceCase lets one theory run on the three services, and reduces their different
 * response types to an Outcome that can be compared.
 */
using Brelo.Protocol;
using Brelo.Runtime.Logging;

namespace Brelo.Client.Tests;

public sealed class RequestServiceTests
{
    /// <summary>
    /// Written out here instead of read from the services, so that a change of their time-out makes
    /// these tests fail.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(8);

    [Fact]
    public void Each_service_numbers_its_own_requests_from_one()
    {
        using var rig = new ServiceRig();
        _ = rig.Tasks.GetFoyerStatsAsync(1);
        _ = rig.User.SignUpAsync("a");
        _ = rig.Tasks.GetFoyerStatsAsync(1);
        _ = rig.Foyer.ListMyFoyersAsync();
        _ = rig.User.LoginAsync("t");
        _ = rig.Foyer.ListMyFoyersAsync();

        // The six calls were interleaved; one counter shared by the services would have spread the
        // numbers 1 to 6 over these lists.
        Assert.Equal([1u, 2u], rig.SentIds("UserRequest"));
        Assert.Equal([1u, 2u], rig.SentIds("FoyerRequest"));
        Assert.Equal([1u, 2u], rig.SentIds("TaskRequest"));
        Assert.Same(rig.User, UserNetworkService.Instance);
        Assert.Same(rig.Foyer, FoyerNetworkService.Instance);
        Assert.Same(rig.Tasks, TaskNetworkService.Instance);
    }

    [Theory]
    [InlineData("user")]
    [InlineData("foyer")]
    [InlineData("task")]
    public void Without_a_connection_the_answer_is_immediate_and_uses_no_id(string service)
    {
        var c = ServiceCase.Get(service);
        using var rig = new ServiceRig(connect: false);

        var result = c.Send(rig);

        Assert.True(result.IsCompletedSuccessfully);
        // Id 0 marks an answer made locally, before any id was taken.
        Assert.Equal(new Outcome(0, false, "Non connecté au serveur.", true), c.Read(result));
        Assert.Empty(rig.Transport.Sent);
        Assert.Equal(0, c.PendingCount(rig));

        rig.Transport.Connect(ServiceRig.ClientId);
        _ = c.Send(rig);
        // The first request really sent gets id 1, which proves that the refused one did not use
        // up a number.
        Assert.Equal([1u], rig.SentIds(c.RequestName));
    }

    [Fact]
    public void After_a_disconnection_requests_are_answered_at_once_again()
    {
        using var rig = new ServiceRig();
        rig.Transport.Disconnect("perdu");

        var result = rig.Tasks.LogEventAsync(3);

        Assert.True(result.IsCompletedSuccessfully);
        Assert.Equal("Non connecté au serveur.", Completed.Value(result).Error);
        // Compared with the literal above and with the constant, so neither the text nor the
        // constant can change alone.
        Assert.Equal(TaskNetworkService.NotConnectedError, Completed.Value(result).Error);
        Assert.Equal("Le serveur n'a pas répondu à temps.", UserNetworkService.TimeoutError);
        Assert.Empty(rig.Transport.Sent);
    }

    [Theory]
    [InlineData("user")]
    [InlineData("foyer")]
    [InlineData("task")]
    public void A_response_completes_exactly_its_request_with_the_record_as_read(string service)
    {
        var c = ServiceCase.Get(service);
        using var rig = new ServiceRig();
        var first = c.Send(rig);
        var second = c.Send(rig);

        // Answered out of order: the second request completes first, so matching must go by id and
        // not by age.
        rig.Deliver(c.ResponseName, c.Response(2, false, "Refusé par le serveur."));

        Assert.False(first.IsCompleted);
        Assert.True(second.IsCompletedSuccessfully);
        // The last value is false because the delivered record also carries other fields, which
        // must reach the caller; local answers leave them at their defaults.
        Assert.Equal(new Outcome(2, false, "Refusé par le serveur.", false), c.Read(second));
        Assert.True(c.IsPending(rig, 1));
        Assert.False(c.IsPending(rig, 2));

        rig.Deliver(c.ResponseName, c.Response(1, true, ""));
        Assert.Equal(new Outcome(1, true, "", false), c.Read(first));
        Assert.Equal(0, c.PendingCount(rig));
    }

    [Theory]
    [InlineData("user")]
    [InlineData("foyer")]
    [InlineData("task")]
    public void An_answer_cancels_its_time_out_so_nothing_wakes_the_main_thread_later(string service)
    {
        var c = ServiceCase.Get(service);
        using var rig = new ServiceRig();
        var answered = c.Send(rig);
        rig.Deliver(c.ResponseName, c.Response(1, true, ""));
        rig.Scene.RunFrame();
        // Cleared after the frame that handled the answer, so that a redraw asked for later can be
        // told apart.
        rig.Scene.NeedsRedraw = false;

        // Sixteen seconds, well past the time-out. A timer left running would post work to the
        // dispatcher and wake an idle scene.
        rig.Time.Advance(Timeout + Timeout);

        Assert.False(rig.Scene.Dispatcher.HasPendingWork);
        rig.Scene.RunFrame();
        Assert.False(rig.Scene.NeedsRedraw);
        Assert.Equal(new Outcome(1, true, "", false), c.Read(answered));
    }

    [Fact]
    public void Late_duplicate_and_unknown_responses_change_nothing()
    {
        using var rig = new ServiceRig();
        var timedOut = rig.Tasks.ListTasksAsync(1);
        // Request 1 ends by its time-out here, so the two calls below get ids 2 and 3.
        rig.Advance(Timeout);
        var answered = rig.Tasks.ListTasksAsync(1);
        var waiting = rig.Tasks.ListTasksAsync(1);
        rig.Deliver("TaskResponse", new TaskResponse { RequestId = 2, Success = true, ResultPoints = 5 });

        // Three strays in turn: a late answer to 1, a second answer to 2 with 9 points instead of
        // 5, and the id 77 that was never sent. Request 3 must stay pending through all of them.
        rig.Deliver("TaskResponse", new TaskResponse { RequestId = 1, Success = true });
        rig.Deliver("TaskResponse", new TaskResponse { RequestId = 2, Success = false, ResultPoints = 9 });
        rig.Deliver("TaskResponse", new TaskResponse { RequestId = 77, Success = true });

        Assert.Equal("Le serveur n'a pas répondu à temps.", Completed.Value(timedOut).Error);
        Assert.True(Completed.Value(answered).Success);
        Assert.Equal(5, Completed.Value(answered).ResultPoints);
        Assert.False(waiting.IsCompleted);
        Assert.Equal(1, rig.Tasks.PendingCount);
    }

    [Theory]
    [InlineData("user")]
    [InlineData("foyer")]
    [InlineData("task")]
    public void Eight_seconds_of_injected_time_without_answer_give_the_time_out_response(string service)
    {
        var c = ServiceCase.Get(service);
        using var rig = new ServiceRig();
        var result = c.Send(rig);

        // At 7.999 s nothing may happen; the last millisecond brings the time-out exactly to 8 s.
        rig.Advance(Timeout - TimeSpan.FromMilliseconds(1));
        Assert.False(result.IsCompleted);

        rig.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(result.IsCompletedSuccessfully);
        Assert.Equal(new Outcome(1, false, "Le serveur n'a pas répondu à temps.", true), c.Read(result));
        Assert.False(c.IsPending(rig, 1));
    }

    [Theory]
    [InlineData("user")]
    [InlineData("foyer")]
    [InlineData("task")]
    public void An_unreadable_response_leaves_its_request_to_the_time_out(string service)
    {
        var c = ServiceCase.Get(service);
        using var rig = new ServiceRig();
        var result = c.Send(rig);
        using var writer = new PayloadWriter(64, 4096);
        c.Response(1, true, "").WriteTo(writer);
        // The last byte is dropped, so reading fails before the record is complete.
        var truncated = writer.WrittenSpan[..^1].ToArray();

        // The exception leaves through the delivery, and the request keeps its entry: an
        // unreadable record must not complete a task, and the time-out still has to find it.
        Assert.ThrowsAny<PayloadException>(() => rig.Transport.Deliver(c.ResponseName, truncated));
        Assert.False(result.IsCompleted);
        Assert.True(c.IsPending(rig, 1));

        rig.Advance(Timeout);
        Assert.Equal(new Outcome(1, false, "Le serveur n'a pas répondu à temps.", true), c.Read(result));
    }

    [Fact]
    public void The_counter_wraps_to_zero_after_the_largest_id()
    {
        using var rig = new ServiceRig();
        // Starts at 4294967295, so the next increment overflows and must wrap instead of throwing.
        rig.User.NextRequestId = uint.MaxValue;

        _ = rig.User.SignUpAsync("a");
        _ = rig.User.SignUpAsync("b");
        _ = rig.User.SignUpAsync("c");

        Assert.Equal([uint.MaxValue, 0u, 1u], rig.SentIds("UserRequest"));
    }

    [Fact]
    public void An_id_still_pending_when_the_counter_comes_round_is_skipped()
    {
        using var rig = new ServiceRig();
        var older = rig.Foyer.ListMyFoyersAsync();
        // Puts the counter back on an id whose request is still open. Reusing 1 would give two
        // requests the same key, and one caller would get the other's answer.
        rig.Foyer.NextRequestId = 1;

        var newer = rig.Foyer.ListMyFoyersAsync();
        rig.Deliver("FoyerResponse", new FoyerResponse { RequestId = 1, Success = true, Nom = "ancien" });
        rig.Deliver("FoyerResponse", new FoyerResponse { RequestId = 2, Success = true, Nom = "nouveau" });

        Assert.Equal([1u, 2u], rig.SentIds("FoyerRequest"));
        Assert.Equal("ancien", Completed.Value(older).Nom);
        Assert.Equal("nouveau", Completed.Value(newer).Nom);
        // The second call passed over 1 and took 2, leaving 3 as the next.
        Assert.Equal(3u, rig.Foyer.NextRequestId);
    }

    /// <summary>
    /// Each 'é' is two bytes in UTF-8. For "signup", 1017 of them give 2034 bytes and the rest of
    /// the request 13, so 2047 in all; one more gives 2049, which is refused. For "task", 4081 give
    /// 8162 plus 29, so 8191. The byte count is compared just for rows that fit.
    /// </summary>
    public static TheoryData<string, int, int, bool> Sizes => new()
    {
        // Service, text length in code units, expected bytes, whether it fits.
        { "signup", 1017, 2047, true },
        { "signup", 1018, 2049, false },
        { "login", 1018, 2049, false },
        { "create", 1017, 2047, true },
        { "create", 1018, 2049, false },
        { "join", 1018, 2049, false },
        { "task", 4081, 8191, true },
        { "task", 4082, 8193, false },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_request_beyond_the_maximum_fails_at_once_and_leaves_nothing(string operation, int units, int bytes, bool fits)
    {
        using var rig = new ServiceRig();
        var text = new string('é', units);
        // Wrapped in a delegate so that the call happens inside the assertions below, where an
        // exception can be caught.
        Func<Task> call = operation switch
        {
            "signup" => () => rig.User.SignUpAsync(text),
            "login" => () => rig.User.LoginAsync(text),
            "create" => () => rig.Foyer.CreateFoyerAsync(text),
            "join" => () => rig.Foyer.JoinFoyerAsync(text),
            _ => () => rig.Tasks.CreateTaskAsync(1, text, 10),
        };

        if (fits)
        {
            var pending = call();
            Assert.False(pending.IsCompleted);
            Assert.Equal(bytes, Assert.Single(rig.Transport.Sent).Payload.Length);
            return;
        }

        // The error must come out of the call itself. The returned task is discarded, so a failure
        // stored in it would not satisfy this assertion.
        Assert.Throws<PayloadOverflowException>(() => { _ = call(); });
        Assert.Empty(rig.Transport.Sent);
        Assert.Equal(0, rig.User.PendingCount + rig.Foyer.PendingCount + rig.Tasks.PendingCount);
        // The failed request used its id; nothing of it fires later.
        rig.Advance(Timeout);
        // The counter went from 1 to 2 although nothing was sent: an id is taken before the
        // payload is written, and it is not given back.
        Assert.Equal(2u, operation switch
        {
            "signup" or "login" => rig.User.NextRequestId,
            "create" or "join" => rig.Foyer.NextRequestId,
            _ => rig.Tasks.NextRequestId,
        });
    }

    [Fact]
    public void An_error_of_the_transport_while_sending_reaches_the_caller_and_leaves_no_entry()
    {
        using var rig = new ServiceRig();
        var failure = new InvalidOperationException("socket fermée");
        rig.Transport.SendError = failure;

        // The same exception object must arrive, not one wrapped around it, and the entry made for
        // the request must be gone.
        Assert.Same(failure, Assert.Throws<InvalidOperationException>(() => { _ = rig.Tasks.LogEventAsync(1); }));
        Assert.Equal(0, rig.Tasks.PendingCount);

        rig.Transport.SendError = null;
        _ = rig.Tasks.LogEventAsync(1);
        // The failed attempt used id 1 and was not recorded as sent, so the list holds 2 alone.
        Assert.Equal([2u], rig.SentIds("TaskRequest"));
    }

    [Fact]
    public void A_continuation_run_inside_completion_can_make_the_next_request()
    {
        using var rig = new ServiceRig();
        var first = rig.User.SignUpAsync("a");
        Task<UserResponse>? second = null;
        // Starts as true, so the test also fails if the continuation never runs.
        var firstStillPending = true;
        // Runs inside the delivery, on the same stack. The service must therefore have removed
        // request 1 before completing its task, and must tolerate a new request being added at
        // that point.
        first.ContinueWith(_ =>
        {
            firstStillPending = rig.User.IsPending(1);
            second = rig.User.LoginAsync("jeton");
        }, TaskContinuationOptions.ExecuteSynchronously);

        rig.Deliver("UserResponse", new UserResponse { RequestId = 1, Success = true });

        Assert.False(firstStillPending);
        Assert.NotNull(second);
        Assert.Equal([1u, 2u], rig.SentIds("UserRequest"));
        Assert.True(rig.User.IsPending(2));

        // The same holds inside the time-out.
        var third = (Task<UserResponse>?)null;
        // Attached while request 2 is pending, so this time it is the time-out that runs the
        // continuation.
        second.ContinueWith(_ => third = rig.User.SignUpAsync("b"), TaskContinuationOptions.ExecuteSynchronously);
        rig.Advance(Timeout);
        Assert.Equal("Le serveur n'a pas répondu à temps.", Completed.Value(second).Error);
        // Request 3 was made at the moment the time-out fired, so its own eight seconds have just
        // begun.
        Assert.True(rig.User.IsPending(3));
        Assert.NotNull(third);
    }

    [Fact]
    public void Registration_happens_on_the_local_connection_and_outlives_deactivation()
    {
        // Capturing starts before the rig is built, because the registration line is logged while
        // the rig connects.
        using var log = new LogCapture();
        using var rig = new ServiceRig();
        const string line = "[UserNetworkService] Handler client enregistré";
        Assert.Equal([line], log.Lines(LogLevel.Information));

        var pending = rig.Foyer.ListMyFoyersAsync();
        rig.Services.SetActive(false);
        // The handler registered earlier still receives the response, so deactivating the services
        // does not strand open requests.
        rig.Deliver("FoyerResponse", new FoyerResponse { RequestId = 1, Success = true });
        Assert.True(Completed.Value(pending).Success);

        // Inactive services still send, but hear no new connection until active again.
        rig.Transport.Disconnect("coupure");
        rig.Link.StartClient();
        rig.Transport.Connect(ServiceRig.ClientId);
        // Still the single line from the first connection: the inactive services did not hear this
        // one.
        Assert.Single(log.Lines(LogLevel.Information));

        rig.Services.SetActive(true);
        // Being active again is not enough, since the connection is already up; a new one is
        // needed for the registration to run.
        rig.Transport.Disconnect("coupure");
        rig.Link.StartClient();
        rig.Transport.Connect(ServiceRig.ClientId);
        Assert.Equal([line, line], log.Lines(LogLevel.Information));
        Assert.Empty(log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_service_never_registered_ends_its_requests_by_the_time_out()
    {
        using var rig = new ServiceRig(connect: false);
        // Inactive at the moment of connection, the services miss it, and activating them
        // afterwards does not make up for it.
        rig.Services.SetActive(false);
        rig.Transport.Connect(ServiceRig.ClientId);
        rig.Services.SetActive(true);
        var pending = rig.Tasks.GetFoyerStatsAsync(2);

        // No handler takes this response, so the request stays open. The time-out is what keeps
        // the caller from waiting forever.
        rig.Deliver("TaskResponse", new TaskResponse { RequestId = 1, Success = true });
        Assert.False(pending.IsCompleted);

        rig.Advance(Timeout);
        Assert.Equal("Le serveur n'a pas répondu à temps.", Completed.Value(pending).Error);
    }
}
