/*
 * Checks sign-up, sign-in by token and error answers over live connections. Besides the answers
 * themselves, the tests pin down how the client delivers them: on its main thread, matched to
 * their requests by id, and at once when the connection is gone.
 */
using Brelo.Client;
using Brelo.Protocol;
using Brelo.Runtime.Logging;
using Brelo.TestServer.Logic;

namespace Brelo.EndToEnd.Tests;

public sealed class UserServiceEndToEndTests
{
    [Fact]
    public void Sign_up_then_sign_in_with_the_returned_token_on_a_second_connection()
    {
        // Capturing starts before the fixture, because the services log their registration while
        // the first client is being built.
        using var log = new LogCapture();
        using var live = LiveServerFixture.Start();
        Assert.Contains("[UserNetworkService] Handler client enregistré", log.Lines(LogLevel.Information));

        var completedOn = 0;
        var pending = live.User.SignUpAsync("  Alice ");
        // ExecuteSynchronously runs the continuation on the thread that completes the task, so
        // completedOn records where the answer was delivered.
        pending.ContinueWith(_ => completedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        var alice = live.Pump(pending);

        Assert.Equal(live.Client.MainThreadId, completedOn);
        // The server's answer holds the trimmed name: "  Alice " comes back as "Alice".
        Assert.Equal((1u, true, "", "Alice"), (alice.RequestId, alice.Success, alice.Error, alice.Nom));
        Assert.True(alice.UserId > 0);
        Assert.True(alice.Token.Length >= 40);

        live.ConnectNewClient();
        var again = live.Pump(live.User.LoginAsync(alice.Token));

        Assert.Equal((1u, true, "", alice.UserId, "Alice", alice.Token), (again.RequestId, again.Success, again.Error, again.UserId, again.Nom, again.Token));
        Assert.Contains("[TestServer] client 2 : UserRequest Login", live.ServerLog);
        // The login is logged by its kind only; the token must stay out of the log.
        Assert.DoesNotContain(live.ServerLog, line => line.Contains(alice.Token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_refusal_comes_back_as_the_response_of_its_own_request()
    {
        using var live = LiveServerFixture.Start();

        // Two requests in flight at once, each matched by its id.
        var unknown = live.User.LoginAsync("pas-un-jeton");
        var empty = live.User.SignUpAsync("   ");
        // All three requests start before any frame runs, so their ids follow call order: 1, 2, 3.
        var bob = live.User.SignUpAsync("Bob");

        Assert.Equal((1u, false, ChoresErrors.UnknownToken), Outcome(live.Pump(unknown)));
        Assert.Equal((2u, false, ChoresErrors.EmptyName), Outcome(live.Pump(empty)));
        Assert.Equal((3u, true, ""), Outcome(live.Pump(bob)));
        // Pumping a finished task again just returns the same response.
        Assert.Equal("", live.Pump(empty).Token);
    }

    [Fact]
    public void After_the_server_cuts_the_connection_a_request_gets_the_not_connected_response_at_once()
    {
        using var live = LiveServerFixture.Start();
        live.SignUp("Alice");

        Assert.Single(live.Server.Connections).Abort();
        // PumpUntil tests its condition before it fails on a lost connection, so waiting for the
        // disconnection itself works.
        live.Client.PumpUntil(() => !live.Client.Link.IsConnectedClient, "la déconnexion");
        var response = live.User.SignUpAsync("Bob");

        // Checked before any further frame runs: the answer is made locally, with request id 0.
        Assert.True(response.IsCompleted);
        Assert.Equal((0u, false, RequestService<UserRequest, UserResponse>.NotConnectedError), Outcome(live.Pump(response)));
    }

    private static (uint, bool, string) Outcome(UserResponse response) => (response.RequestId, response.Success, response.Error);
}
