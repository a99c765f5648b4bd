/*
 * Pins down how UserSession keeps the signed-in user and announces changes through LoggedIn and
 * LoggedOut. The tests call SetCurrentUser and Clear, then compare the lines kept by
 * SessionRecorder, which notes the arguments received and the state seen at that moment. The state
 * is written first, then the handlers run one by one before the call returns. State and events are
 * static and outlive a test instance, so each test relies on starting signed out with no handlers
 * left over.
 */
namespace Brelo.Client.Tests;

public sealed class UserSessionTests : SessionTestBase
{
    [Fact]
    public void Starts_signed_out_and_changes_state_without_handlers()
    {
        Assert.False(UserSession.IsLoggedIn);
        Assert.Equal(0, UserSession.UserId);
        Assert.Null(UserSession.Nom);

        UserSession.SetCurrentUser(42, "Léa");
        Assert.True(UserSession.IsLoggedIn);
        Assert.Equal(42, UserSession.UserId);
        Assert.Equal("Léa", UserSession.Nom);

        UserSession.Clear();
        Assert.False(UserSession.IsLoggedIn);
        Assert.Equal(0, UserSession.UserId);
        Assert.Null(UserSession.Nom);
    }

    [Fact]
    public void Handlers_see_the_new_values_and_every_call_raises_again()
    {
        var recorder = new SessionRecorder();
        UserSession.LoggedIn += recorder.OnLoggedIn;
        UserSession.LoggedOut += recorder.OnLoggedOut;

        // Nobody is signed in yet, but LoggedOut is raised all the same, which gives the first
        // expected line.
        UserSession.Clear();
        UserSession.SetCurrentUser(7, "Ana");
        // Id 0 with an empty name still counts as signed in, so an id of 0 alone does not mean
        // signed out. The recorder writes a null name as "absent" and an empty one as nothing.
        UserSession.SetCurrentUser(0, "");
        UserSession.Clear();

        Assert.Equal(
        [
            "out saw False,0,absent",
            "in(7,Ana) saw True,7,Ana",
            "in(0,) saw True,0,",
            "out saw False,0,absent",
        ], recorder.Calls);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_unsubscribing_removes_the_most_recent_registration()
    {
        var calls = new List<string>();
        var a = new SessionRecorder("a:", calls);
        var b = new SessionRecorder("b:", calls);
        UserSession.LoggedOut += a.OnLoggedOut;
        UserSession.LoggedOut += b.OnLoggedOut;
        UserSession.LoggedOut += a.OnLoggedOut;
        UserSession.LoggedOut += () => calls.Add("lambda");

        UserSession.Clear();
        Assert.Equal(["a:out saw False,0,absent", "b:out saw False,0,absent", "a:out saw False,0,absent", "lambda"], calls);

        // A handler made afresh for the same object and method is the same handler; the later "a" goes.
        calls.Clear();
        UserSession.LoggedOut -= new Action(a.OnLoggedOut);
        // Never registered: changes nothing.
        UserSession.LoggedOut -= new SessionRecorder().OnLoggedOut;
        UserSession.Clear();
        Assert.Equal(["a:out saw False,0,absent", "b:out saw False,0,absent", "lambda"], calls);

        calls.Clear();
        // One "a" registration is left: the first removal takes it, and the second finds none and
        // changes nothing.
        UserSession.LoggedOut -= a.OnLoggedOut;
        UserSession.LoggedOut -= a.OnLoggedOut;
        UserSession.Clear();
        Assert.Equal(["b:out saw False,0,absent", "lambda"], calls);
    }

    [Fact]
    public void Raising_calls_the_handlers_registered_when_it_starts()
    {
        var late = new SessionRecorder("late:");
        var removed = new SessionRecorder("removed:");
        // Changes the event while it is being raised. Delegates are immutable, so the raise under
        // way keeps its own list: "removed" still runs once and "late" waits for the next raise.
        void First(int id, string nom)
        {
            UserSession.LoggedIn -= removed.OnLoggedIn;
            UserSession.LoggedIn += late.OnLoggedIn;
        }
        UserSession.LoggedIn += First;
        UserSession.LoggedIn += removed.OnLoggedIn;

        UserSession.SetCurrentUser(1, "x");
        Assert.Single(removed.Calls);
        Assert.Empty(late.Calls);

        // Only "late" is registered now, so the second sign-in shows both changes in effect.
        UserSession.LoggedIn -= First;
        UserSession.SetCurrentUser(2, "y");
        Assert.Single(removed.Calls);
        Assert.Equal(["late:in(2,y) saw True,2,y"], late.Calls);
    }

    [Fact]
    public void A_failing_handler_reaches_the_caller_after_the_state_is_written_and_stops_the_later_handlers()
    {
        var after = new SessionRecorder();
        UserSession.LoggedIn += (_, _) => throw new InvalidOperationException("handler fault");
        UserSession.LoggedIn += after.OnLoggedIn;

        // The handler's exception comes out of SetCurrentUser itself, neither swallowed nor
        // wrapped.
        var error = Assert.Throws<InvalidOperationException>(() => UserSession.SetCurrentUser(5, "Zoé"));

        Assert.Equal("handler fault", error.Message);
        // The new user stays in place after the failure; nothing is rolled back.
        Assert.True(UserSession.IsLoggedIn);
        Assert.Equal(5, UserSession.UserId);
        Assert.Equal("Zoé", UserSession.Nom);
        Assert.Empty(after.Calls);
    }

    [Fact]
    public void Signing_in_and_out_leaves_the_current_household_alone()
    {
        var foyer = new SessionRecorder();
        FoyerSession.FoyerChanged += foyer.OnFoyerChanged;
        FoyerSession.SetCurrentFoyer(3, "Maison");

        UserSession.SetCurrentUser(1, "x");
        UserSession.Clear();

        Assert.True(FoyerSession.HasCurrentFoyer);
        Assert.Equal(3, FoyerSession.CurrentFoyerId);
        // The one call comes from SetCurrentFoyer above, so neither signing in nor signing out
        // raised FoyerChanged again.
        Assert.Single(foyer.Calls);
    }
}
