/*
 * Pins down the static household session: its empty state, when FoyerChanged is raised and how a
 * handler is removed. The tests attach a SessionRecorder, change the session and compare the
 * recorded calls.
 */
namespace Brelo.Client.Tests;

public sealed class FoyerSessionTests : SessionTestBase
{
    [Fact]
    public void Starts_with_no_current_household()
    {
        Assert.False(FoyerSession.HasCurrentFoyer);
        Assert.Equal(0, FoyerSession.CurrentFoyerId);
        Assert.Null(FoyerSession.CurrentFoyerNom);
    }

    [Fact]
    public void Id_0_is_a_current_household_and_setting_the_same_one_again_raises_again()
    {
        var recorder = new SessionRecorder();
        FoyerSession.FoyerChanged += recorder.OnFoyerChanged;

        FoyerSession.SetCurrentFoyer(0, "Coloc");
        FoyerSession.SetCurrentFoyer(0, "Coloc");

        Assert.True(FoyerSession.HasCurrentFoyer);
        Assert.Equal(0, FoyerSession.CurrentFoyerId);
        // Each entry holds the event's arguments and then what the handler read from the session,
        // so the new values must be stored before the event is raised.
        Assert.Equal(["foyer(0,Coloc) saw True,0,Coloc", "foyer(0,Coloc) saw True,0,Coloc"], recorder.Calls);
    }

    [Fact]
    public void Clear_empties_the_household_and_raises_nothing()
    {
        var recorder = new SessionRecorder();
        FoyerSession.FoyerChanged += recorder.OnFoyerChanged;
        UserSession.LoggedIn += recorder.OnLoggedIn;
        UserSession.LoggedOut += recorder.OnLoggedOut;
        FoyerSession.SetCurrentFoyer(9, "Maison");
        UserSession.SetCurrentUser(1, "x");
        // The two calls above raise events themselves; dropping those records leaves only what
        // Clear might cause.
        recorder.Calls.Clear();

        FoyerSession.Clear();

        Assert.False(FoyerSession.HasCurrentFoyer);
        Assert.Equal(0, FoyerSession.CurrentFoyerId);
        Assert.Null(FoyerSession.CurrentFoyerNom);
        Assert.Empty(recorder.Calls);
        Assert.True(UserSession.IsLoggedIn);
    }

    [Fact]
    public void Unsubscribing_with_a_newly_made_handler_for_the_same_object_and_method_stops_the_calls()
    {
        var recorder = new SessionRecorder();
        FoyerSession.FoyerChanged += recorder.OnFoyerChanged;
        // Delegates are equal when target and method match, so a new instance removes the handler
        // added above.
        FoyerSession.FoyerChanged -= new Action<int, string>(recorder.OnFoyerChanged);

        FoyerSession.SetCurrentFoyer(4, "Maison");

        Assert.Empty(recorder.Calls);
    }
}
