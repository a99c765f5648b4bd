/*
 * Exercises the chores server's request handling in process: sign-up and login, households, tasks,
 * completion history, statistics and the waits after wrong join codes. A ChoresClient built with a
 * number acts as one connection, and clients built on the same factory share one ChoresState, so a
 * test can write as one user and check what another sees. The xUnit runner builds a new instance
 * of the class for each test case, which gives it an empty state, an empty log and a clock of its
 * own. Two tests step outside this pattern: one drives ChoresTimeline directly, the other puts the
 * real client services in front of a handler.
 */
using Brelo.Protocol;
using Brelo.TestServer.Logic;
using Microsoft.Extensions.Time.Testing;

namespace Brelo.Client.Tests;

public sealed class ChoresServerTests
{
    /// <summary>
    /// Time stands still unless a test advances it, so waits and completion times can be checked to
    /// the millisecond without sleeping.
    /// </summary>
    private readonly FakeTimeProvider time = new(new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero));
    private readonly List<string> log = [];
    private readonly ChoresConnectionHandlerFactory factory;

    public ChoresServerTests()
    {
        // The state takes the fake clock and the factory writes its log lines into the list, so
        // tests can assert on both.
        factory = new ChoresConnectionHandlerFactory(new ChoresState(time), log.Add);
    }

    [Fact]
    public void Sign_up_gives_a_random_token_that_signs_in_on_another_connection()
    {
        var first = new ChoresClient(factory, 1);
        // The spaces around the name are there to be trimmed: the answer below must say "Alice".
        var alice = first.SignUp("  Alice ");
        var bob = first.SignUp("Bob");

        Assert.True(alice.Success);
        Assert.Equal("Alice", alice.Nom);
        Assert.True(alice.Token.Length >= 40);
        Assert.NotEqual(alice.Token, bob.Token);
        Assert.NotEqual(alice.UserId, bob.UserId);

        // Connection 2 never signed up, so this login works only because the token is looked up in
        // the state both connections share.
        var again = new ChoresClient(factory, 2).Login(alice.Token);
        Assert.True(again.Success);
        Assert.Equal((alice.UserId, "Alice", alice.Token), (again.UserId, again.Nom, again.Token));

        // A token is enough to sign in, so it must not appear in a log line. The two checks that
        // follow need the logged lines to match exactly.
        Assert.DoesNotContain(log, line => line.Contains(alice.Token, StringComparison.Ordinal));
        Assert.Contains("[TestServer] client 1 : UserRequest SignUp", log);
        Assert.Contains("[TestServer] client 2 : UserRequest Login", log);
    }

    [Theory]
    [InlineData("   ", ChoresErrors.EmptyName)]
    [InlineData("", ChoresErrors.EmptyName)]
    [InlineData(null, ChoresErrors.NameTooLong)]
    public void Sign_up_refuses_empty_and_overlong_names(string? nom, string error)
    {
        // Attribute arguments must be constants, so the null row stands for a name built here, one
        // character over the limit.
        var response = new ChoresClient(factory, 1).SignUp(nom ?? new string('x', ChoresState.MaxNameLength + 1));
        Assert.Equal((false, error, ""), (response.Success, response.Error, response.Token));
    }

    [Fact]
    public void An_unknown_token_is_refused_and_signs_nobody_in()
    {
        var client = new ChoresClient(factory, 1);
        Assert.Equal(ChoresErrors.UnknownToken, client.Login("pas-un-jeton").Error);
        // The failed login must leave the connection signed out, which a request that needs a user
        // shows.
        Assert.Equal(ChoresErrors.NotSignedIn, client.Foyer(new FoyerRequest { Type = FoyerRequestType.ListMine }).Error);
    }

    [Fact]
    public void Households_are_created_joined_by_code_and_listed_per_user()
    {
        var alice = new ChoresClient(factory, 1);
        var bob = new ChoresClient(factory, 2);
        alice.SignUp("Alice");
        bob.SignUp("Bob");

        var maison = alice.CreateFoyer("Maison");
        var chalet = bob.CreateFoyer("Chalet");
        Assert.True(maison.Success);
        Assert.Matches("^[A-HJ-NP-Z2-9]{6}$", maison.JoinCode);
        Assert.NotEqual(maison.JoinCode, chalet.JoinCode);

        // Codes are accepted in lower case and with spaces around them.
        var joined = bob.Join($" {maison.JoinCode.ToLowerInvariant()} ");
        Assert.Equal((true, maison.FoyerId, "Maison"), (joined.Success, joined.FoyerId, joined.Nom));
        // Joining again succeeds and adds nothing: the listing below still shows Maison once for
        // Bob.
        Assert.True(bob.Join(maison.JoinCode).Success);
        Assert.Equal(ChoresErrors.UnknownJoinCode, alice.Join("ZZZZZZ").Error);

        var listed = bob.Foyer(new FoyerRequest { Type = FoyerRequestType.ListMine });
        // The answer is sorted by id here, so the test does not depend on the order in which the
        // server lists households. Maison was created first and has the lower id.
        Assert.Equal([(maison.FoyerId, "Maison"), (chalet.FoyerId, "Chalet")],
            listed.Foyers.Select(f => (f.Id, f.Nom)).OrderBy(f => f.Id));
        Assert.Equal([maison.FoyerId], alice.Foyer(new FoyerRequest { Type = FoyerRequestType.ListMine }).Foyers.Select(f => f.Id));
    }

    [Fact]
    public void Tasks_are_created_listed_and_their_points_changed_within_bounds()
    {
        var alice = new ChoresClient(factory, 1);
        alice.SignUp("Alice");
        var foyer = alice.CreateFoyer("Maison").FoyerId;

        var linge = alice.CreateTask(foyer, "Linge", 10);
        var vaisselle = alice.CreateTask(foyer, "Vaisselle", 5);
        Assert.True(linge.Success);
        // Points below zero are refused, while the update to 0 further down is accepted: zero is
        // the lowest allowed value.
        Assert.Equal(ChoresErrors.InvalidPoints, alice.CreateTask(foyer, "Courses", -1).Error);
        Assert.Equal(ChoresErrors.EmptyName, alice.CreateTask(foyer, " ", 3).Error);

        var points = alice.Task(new TaskRequest { Type = TaskRequestType.UpdateTaskPoints, TaskId = linge.ResultTaskId, NewPoints = 0 });
        Assert.Equal((true, 0), (points.Success, points.ResultPoints));
        // One above the maximum checks the upper bound. The list below still shows 0 for Linge, so
        // the refused update changed nothing.
        var refused = alice.Task(new TaskRequest { Type = TaskRequestType.UpdateTaskPoints, TaskId = linge.ResultTaskId, NewPoints = ChoresState.MaxPoints + 1 });
        Assert.Equal((false, ChoresErrors.InvalidPoints), (refused.Success, refused.Error));

        var list = alice.Task(new TaskRequest { Type = TaskRequestType.ListTasks, FoyerId = foyer });
        Assert.Equal([(linge.ResultTaskId, "Linge", 0), (vaisselle.ResultTaskId, "Vaisselle", 5)],
            list.Tasks.Select(t => (t.Id, t.Nom, t.Points)));
    }

    [Fact]
    public void History_pages_run_newest_first_and_cancelled_events_leave_history_and_statistics()
    {
        var (alice, bob, maison, linge, vaisselle) = AliceAndBobAtHome("Vaisselle", 5);
        for (var i = 0; i < 12; i++)
        {
            // One minute per completion gives the twelve events distinct times. Bob logs turns 0,
            // 3, 6 and 9, Alice the others; Linge falls on even turns.
            time.Advance(TimeSpan.FromMinutes(1));
            (i % 3 == 0 ? bob : alice).LogEvent(i % 2 == 0 ? linge : vaisselle);
        }

        var first = alice.History(maison.FoyerId, 0);
        // The next offset is the number of events already received. Twelve events make a full page
        // of ten, then a page of two with nothing after it.
        var second = alice.History(maison.FoyerId, first.Events.Count);
        Assert.Equal((ChoresState.HistoryPageSize, true), (first.Events.Count, first.HasMore));
        Assert.Equal((2, false), (second.Events.Count, second.HasMore));
        var all = first.Events.Concat(second.Events).ToList();
        // Comparing the times with their own descending sort proves the order across the page
        // boundary too.
        Assert.Equal(all.Select(e => e.FaitLeUnix).OrderDescending(), all.Select(e => e.FaitLeUnix));
        // The clock has not moved since the last completion, so the newest event carries the
        // current time. It is turn 11: odd, and not a multiple of three, hence Alice and
        // Vaisselle.
        Assert.Equal(time.GetUtcNow().ToUnixTimeSeconds(), all[0].FaitLeUnix);
        Assert.Equal(("Alice", "Vaisselle", 5), (all[0].UtilisateurNom, all[0].TaskNom, all[0].TaskPoints));

        var stats = alice.Stats(maison.FoyerId).Stats;
        Assert.Equal(12, stats.Sum(s => s.Count));
        var bobLinge = Assert.Single(stats, s => s.UtilisateurNom == "Bob" && s.TaskId == linge);
        // Bob did Linge on turns 0 and 6. Points is the value of the task, 10, and not the total
        // of 20 for both completions.
        Assert.Equal((2, 10), (bobLinge.Count, bobLinge.Points));

        var newest = all[0];
        var cancel = new TaskRequest { Type = TaskRequestType.CancelEvent, TaskId = newest.TaskId, EventId = newest.Id };
        // Bob cancels a completion that Alice logged: membership of the household is enough. The
        // same request sent again finds no event.
        Assert.True(bob.Task(cancel).Success);
        Assert.Equal(ChoresErrors.UnknownEvent, bob.Task(cancel).Error);
        // The event exists but is sent with the other task's id, so the pair must be refused. Here
        // all[1] is turn 10, a Linge, and the request names Vaisselle.
        Assert.Equal(ChoresErrors.UnknownEvent,
            bob.Task(new TaskRequest { Type = TaskRequestType.CancelEvent, TaskId = all[1].TaskId == linge ? vaisselle : linge, EventId = all[1].Id }).Error);

        Assert.DoesNotContain(alice.History(maison.FoyerId, 0).Events, e => e.Id == newest.Id);
        Assert.Equal(11, alice.Stats(maison.FoyerId).Stats.Sum(s => s.Count));
        // Eleven events remain, so the page that starts at offset ten holds one.
        Assert.Single(alice.History(maison.FoyerId, ChoresState.HistoryPageSize).Events);

        // A task's own history is asked for by task id alone, with no household id.
        var taskHistory = alice.Task(new TaskRequest { Type = TaskRequestType.GetHistory, TaskId = linge });
        Assert.True(taskHistory.Success);
        Assert.All(taskHistory.Events, e => Assert.Equal(linge, e.TaskId));
        Assert.Equal(ChoresErrors.InvalidOffset, alice.History(maison.FoyerId, -1).Error);
    }

    [Theory]
    [InlineData("busy", 0, ChoresState.HistoryPageSize)]
    [InlineData("busy", 10_000, ChoresState.HistoryPageSize)]
    [InlineData("busy", 10_045, 5)]
    [InlineData("quiet", 0, ChoresState.HistoryPageSize)]
    [InlineData("quiet", 20, 5)]
    public void A_history_page_reads_only_its_own_events_whatever_its_offset_and_the_other_households(string household, int offset, int expected)
    {
        var alice = new ChoresClient(factory, 1);
        alice.SignUp("Alice");
        var busy = alice.CreateFoyer("Maison").FoyerId;
        var quiet = alice.CreateFoyer("Chalet").FoyerId;
        var linge = alice.CreateTask(busy, "Linge", 10).ResultTaskId;
        var bois = alice.CreateTask(quiet, "Bois", 3).ResultTaskId;
        // The clock is not advanced, so these completions share one timestamp and their order
        // rests on the ids.
        for (var i = 0; i < 10_050; i++)
        {
            alice.LogEvent(linge);
        }
        // The quiet household's events come after all the busy ones, so its pages would show any
        // mixing of the two histories.
        for (var i = 0; i < 25; i++)
        {
            alice.LogEvent(bois);
        }
        var (foyer, total) = household == "busy" ? (busy, 10_050) : (quiet, 25);
        // EventsRead is a running counter, so the difference taken below covers the single page
        // request.
        var before = factory.State.EventsRead;

        var page = alice.History(foyer, offset);

        // Checked before the second history call further down, which reads events as well.
        Assert.Equal(expected, factory.State.EventsRead - before);
        Assert.Equal(expected, page.Events.Count);
        // At offset 10,000 a page of 10 ends at 10,010 of 10,050, so more follow; at 10,045 the
        // last 5 reach the total exactly.
        Assert.Equal(offset + expected < total, page.HasMore);
        // Newest first: the page starts where the offset says.
        var newestId = alice.History(foyer, 0).Events[0].Id;
        // Ids within one household are consecutive here, because its events were logged in one
        // run. At offset 20 the first id is therefore the newest minus 20.
        Assert.Equal(newestId - offset, page.Events[0].Id);
    }

    [Fact]
    public void A_completion_dated_before_the_last_one_still_takes_its_place_in_the_history_and_leaves_it_on_cancel()
    {
        var user = new ChoresUser(1, "Alice", "");
        var task = new ChoresTask(1, new ChoresHousehold(1, "Maison", "ABCDEF", user), "Linge", 10);
        var timeline = new ChoresTimeline();
        // The clock went back between the second and the third completion.
        var events = new[] { (1, 100L), (2, 300L), (3, 200L), (4, 300L), (5, 50L) }
            .Select(e => new ChoresEvent(e.Item1, task, user, 10, e.Item2)).ToArray();
        // Events arrive in id order but not in time order: the third and fifth must be placed
        // before events already in the timeline.
        foreach (var evt in events)
        {
            timeline.Add(evt);
        }
        // Event 2 has the same time as event 4, so the removal has to find the event itself and
        // not just its time.
        timeline.Remove(events[1]);

        var page = new TaskResponse();
        timeline.FillPage(page, 0, 10);

        // By time the order is 300, 300, 200, 100, 50, with the later id first on a tie: 4, 2, 3,
        // 1, 5. Without event 2 that leaves 4, 3, 1, 5.
        Assert.Equal([4, 3, 1, 5], page.Events.Select(e => e.Id));
    }

    [Fact]
    public void Statistics_are_kept_as_completions_come_and_go_without_reading_the_events()
    {
        var (alice, bob, maison, linge, bois) = AliceAndBobAtHome("Bois", 3);
        for (var i = 0; i < 3_000; i++)
        {
            (i % 3 == 0 ? bob : alice).LogEvent(i % 2 == 0 ? linge : bois);
        }
        var newest = alice.History(maison.FoyerId, 0).Events[0];
        Assert.True(alice.Task(new TaskRequest { Type = TaskRequestType.CancelEvent, TaskId = newest.TaskId, EventId = newest.Id }).Success);
        // The new value must show in the statistics even for completions logged while Bois was
        // worth 3.
        alice.Task(new TaskRequest { Type = TaskRequestType.UpdateTaskPoints, TaskId = bois, NewPoints = 4 });
        // Taken after the history call above, which reads events and would spoil the count.
        var before = factory.State.EventsRead;

        var stats = alice.Stats(maison.FoyerId).Stats;

        // No event may be read: the figures have to come from totals updated at each completion
        // and cancellation.
        Assert.Equal(0, factory.State.EventsRead - before);
        // Bob did every third, Alice the others, Linge on even turns; the last one (Alice, Bois) was cancelled.
        Assert.Equal(
            [("Alice", "Linge", 1000, 10), ("Alice", "Bois", 999, 4), ("Bob", "Linge", 500, 10), ("Bob", "Bois", 500, 4)],
            stats.Select(s => (s.UtilisateurNom, s.TaskNom, s.Count, s.Points)));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(8, 8)]
    [InlineData(12, 60)]
    public void After_five_wrong_join_codes_each_further_one_makes_the_connection_wait_longer(int wrongCodes, int waitSeconds)
    {
        var alice = new ChoresClient(factory, 1);
        var mallory = new ChoresClient(factory, 2);
        alice.SignUp("Alice");
        mallory.SignUp("Mallory");
        var code = alice.CreateFoyer("Maison").JoinCode;
        for (var i = 1; i <= wrongCodes; i++)
        {
            // While no wait is running, a wrong code gets the ordinary error; the wait it causes
            // shows at the next attempt.
            Assert.Equal(ChoresErrors.UnknownJoinCode, mallory.Join("ZZZZZZ").Error);
            if (i < wrongCodes)
            {
                // Each wait is served before the next code, so that every code is looked at.
                time.Advance(ChoresConnectionHandler.MaxJoinWait);
            }
        }

        // Even the right code is refused during the wait. The rows fit a wait that doubles from 1
        // second at the fifth wrong code, 8 at the eighth, and stops at 60.
        Assert.Equal(ChoresErrors.TooManyJoinAttempts(waitSeconds), mallory.Join(code).Error);
        time.Advance(TimeSpan.FromSeconds(waitSeconds) - TimeSpan.FromMilliseconds(1));
        var refused = mallory.Join(code);
        // With one millisecond left, the announced wait is rounded up to a full second, never down
        // to zero.
        Assert.Equal((false, ChoresErrors.TooManyJoinAttempts(1), 0), (refused.Success, refused.Error, refused.FoyerId));
        time.Advance(TimeSpan.FromMilliseconds(1));

        // The right code passes exactly when the first announced wait ends, so the two refused
        // attempts did not extend it.
        Assert.True(mallory.Join(code).Success);
    }

    [Fact]
    public void A_right_code_starts_the_count_of_wrong_ones_again_and_other_connections_never_wait()
    {
        var alice = new ChoresClient(factory, 1);
        var bob = new ChoresClient(factory, 2);
        alice.SignUp("Alice");
        bob.SignUp("Bob");
        var code = alice.CreateFoyer("Maison").JoinCode;
        // One wrong code short of the limit, so no wait has begun when the right code is sent.
        for (var i = 0; i < ChoresConnectionHandler.FreeJoinAttempts - 1; i++)
        {
            bob.Join("ZZZZZZ");
        }
        Assert.True(bob.Join(code).Success);

        // The clock stands still throughout. Had the right code not reset the count, the first of
        // these would reach the limit and the next would meet a wait.
        for (var i = 0; i < ChoresConnectionHandler.FreeJoinAttempts - 1; i++)
        {
            Assert.Equal(ChoresErrors.UnknownJoinCode, bob.Join("ZZZZZZ").Error);
        }
        Assert.Equal(ChoresErrors.UnknownJoinCode, bob.Join("ZZZZZZ").Error);
        Assert.Equal(ChoresErrors.TooManyJoinAttempts(1), bob.Join(code).Error);
        // Alice joins with the same code while Bob has to wait, so the count belongs to the
        // connection and not to the code.
        Assert.True(alice.Join(code).Success);
    }

    /// <summary>
    /// Pairs each request type with the error an outsider gets: requests that name a household
    /// answer unknown household, those that name a task answer unknown task, as if it did not
    /// exist.
    /// </summary>
    public static TheoryData<string, TaskRequestType> ForeignRequests => new()
    {
        { ChoresErrors.UnknownFoyer, TaskRequestType.ListTasks },
        { ChoresErrors.UnknownFoyer, TaskRequestType.CreateTask },
        { ChoresErrors.UnknownFoyer, TaskRequestType.GetFoyerHistory },
        { ChoresErrors.UnknownFoyer, TaskRequestType.GetFoyerStats },
        { ChoresErrors.UnknownTask, TaskRequestType.LogEvent },
        { ChoresErrors.UnknownTask, TaskRequestType.CancelEvent },
        { ChoresErrors.UnknownTask, TaskRequestType.UpdateTaskPoints },
        { ChoresErrors.UnknownTask, TaskRequestType.GetHistory },
    };

    [Theory]
    [MemberData(nameof(ForeignRequests))]
    public void Task_requests_are_refused_before_sign_in_and_outside_the_users_households(string error, TaskRequestType type)
    {
        var alice = new ChoresClient(factory, 1);
        alice.SignUp("Alice");
        var foyer = alice.CreateFoyer("Maison").FoyerId;
        var task = alice.CreateTask(foyer, "Linge", 10).ResultTaskId;
        alice.LogEvent(task);
        var eventId = alice.History(foyer, 0).Events[0].Id;
        // All ids are real and the values valid, so a refusal can come only from who is asking.
        // Each request type uses the fields it needs.
        var request = new TaskRequest { Type = type, FoyerId = foyer, TaskId = task, EventId = eventId, NewPoints = 3, Nom = "Intrus" };

        var anonymous = new ChoresClient(factory, 2);
        Assert.Equal(ChoresErrors.NotSignedIn, anonymous.Task(request).Error);

        var mallory = new ChoresClient(factory, 3);
        mallory.SignUp("Mallory");
        var refused = mallory.Task(request);
        Assert.Equal((false, error), (refused.Success, refused.Error));
        Assert.Empty(refused.Events);
        Assert.Empty(refused.Stats);

        // Nothing of the refused request reached the household.
        Assert.Single(alice.History(foyer, 0).Events);
        // One task with its 10 points shows that neither the creation nor the points change went
        // through.
        Assert.Equal([10], alice.Task(new TaskRequest { Type = TaskRequestType.ListTasks, FoyerId = foyer }).Tasks.Select(t => t.Points));
    }

    [Fact]
    public void Household_requests_need_a_user_signed_in_on_the_same_connection()
    {
        var signedIn = new ChoresClient(factory, 1);
        signedIn.SignUp("Alice");
        var code = signedIn.CreateFoyer("Maison").JoinCode;

        // Alice is signed in on connection 1, which must not count for connection 2, even with a
        // correct join code.
        var other = new ChoresClient(factory, 2);
        Assert.Equal(ChoresErrors.NotSignedIn, other.CreateFoyer("Chalet").Error);
        Assert.Equal(ChoresErrors.NotSignedIn, other.Join(code).Error);
    }

    [Fact]
    public void Unreadable_and_unknown_messages_get_no_answer()
    {
        var client = new ChoresClient(factory, 1);
        Assert.Empty(client.Raw("TaskRequest", [1, 0, 0]));
        Assert.Empty(client.Raw("Autre", [1, 2, 3]));
        // One log line per dropped message; nobody signed up here, so the log holds nothing else.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void The_client_services_work_end_to_end_against_the_handler_in_process()
    {
        using var rig = new ServiceRig();
        var handler = factory.Create(ServiceRig.ClientId);
        var replies = new Queue<(string, byte[])>();
        // Replies are copied into a queue instead of being delivered during the send, so a service
        // call returns its pending task before its answer arrives.
        rig.Transport.OnSent = (name, payload) => handler.OnMessage(name, payload, (n, p) => replies.Enqueue((n, p.ToArray())));
        // The argument is evaluated first, which sends the request and queues the reply. The loop
        // then delivers it, and the task must already be complete.
        T Call<T>(Task<T> pending)
        {
            while (replies.TryDequeue(out var reply))
            {
                rig.Transport.Deliver(reply.Item1, reply.Item2);
            }
            return Completed.Value(pending);
        }

        var user = Call(rig.User.SignUpAsync("Alice"));
        var foyer = Call(rig.Foyer.CreateFoyerAsync("Maison"));
        Assert.Equal(foyer.FoyerId, Assert.Single(Call(rig.Foyer.ListMyFoyersAsync()).Foyers).Id);
        var task = Call(rig.Tasks.CreateTaskAsync(foyer.FoyerId, "Linge", 10));
        Assert.True(Call(rig.Tasks.LogEventAsync(task.ResultTaskId)).Success);
        Assert.Equal(12, Call(rig.Tasks.UpdateTaskPointsAsync(task.ResultTaskId, 12)).ResultPoints);
        var history = Call(rig.Tasks.GetFoyerHistoryAsync(foyer.FoyerId, 0));
        var stats = Call(rig.Tasks.GetFoyerStatsAsync(foyer.FoyerId));
        // Cancelled after the history and statistics were fetched, so the checks below still see
        // the completion in those two answers.
        var cancelled = Call(rig.Tasks.CancelEventAsync(task.ResultTaskId, history.Events[0].Id));

        Assert.Equal("Alice", Assert.Single(history.Events).UtilisateurNom);
        // The completion was logged at 10 points, and the statistics show the 12 set afterwards.
        Assert.Equal((user.UserId, 1, 12), (stats.Stats[0].UtilisateurId, stats.Stats[0].Count, stats.Stats[0].Points));
        Assert.True(cancelled.Success);
        // A user and task pair whose last completion is cancelled disappears from the statistics
        // instead of staying with a count of zero.
        Assert.Empty(Call(rig.Tasks.GetFoyerStatsAsync(foyer.FoyerId)).Stats);
        // Each answer must have been matched to its request, leaving nothing waiting in the three
        // services.
        Assert.Equal(0, rig.User.PendingCount + rig.Foyer.PendingCount + rig.Tasks.PendingCount);
    }

    // Alice and Bob share « Maison », with « Linge » (10 points) and one more task.
    private (ChoresClient Alice, ChoresClient Bob, FoyerResponse Maison, int Linge, int Other) AliceAndBobAtHome(string otherTask, int otherPoints)
    {
        var alice = new ChoresClient(factory, 1);
        var bob = new ChoresClient(factory, 2);
        alice.SignUp("Alice");
        bob.SignUp("Bob");
        var maison = alice.CreateFoyer("Maison");
        // Bob needs the code from Alice's answer and a sign-up of his own before he can join.
        bob.Join(maison.JoinCode);
        var linge = alice.CreateTask(maison.FoyerId, "Linge", 10).ResultTaskId;
        return (alice, bob, maison, linge, alice.CreateTask(maison.FoyerId, otherTask, otherPoints).ResultTaskId);
    }
}
