/*
 * Checks households from client to server over a live connection, with two users taking turns on
 * successive connections. Alice creates a household and Bob joins it by its code, then each lists
 * their own. The server's data outlives each client, while the signed-in user belongs to the
 * connection.
 */
using Brelo.TestServer.Logic;

namespace Brelo.EndToEnd.Tests;

public sealed class FoyerServiceEndToEndTests
{
    [Fact]
    public void A_household_is_created_joined_by_code_from_a_second_client_and_listed_per_user()
    {
        using var live = LiveServerFixture.Start();
        var alice = live.SignUp("Alice");
        var maison = live.Pump(live.Foyer.CreateFoyerAsync("Maison"));
        // The id is 1 although a sign-up came first, because each service numbers its own
        // requests.
        Assert.Equal((1u, true, "", "Maison"), (maison.RequestId, maison.Success, maison.Error, maison.Nom));
        Assert.True(maison.FoyerId > 0);
        // The alphabet leaves out I, O, 0 and 1.
        Assert.Matches("^[A-HJ-NP-Z2-9]{6}$", maison.JoinCode);

        live.ConnectNewClient();
        live.SignUp("Bob");
        // Well formed, so the refusal is about an unknown code rather than its shape.
        var refused = live.Pump(live.Foyer.JoinFoyerAsync("ZZZZZZ"));
        var joined = live.Pump(live.Foyer.JoinFoyerAsync(maison.JoinCode));
        var atelier = live.Pump(live.Foyer.CreateFoyerAsync("Atelier"));
        var bobs = live.Pump(live.Foyer.ListMyFoyersAsync());

        Assert.Equal((false, ChoresErrors.UnknownJoinCode), (refused.Success, refused.Error));
        Assert.Equal((true, maison.FoyerId, "Maison"), (joined.Success, joined.FoyerId, joined.Nom));
        Assert.True(bobs.Success, bobs.Error);
        Assert.Equal([(maison.FoyerId, "Maison", maison.JoinCode), (atelier.FoyerId, "Atelier", atelier.JoinCode)],
            bobs.Foyers.Select(f => (f.Id, f.Nom, f.JoinCode)));

        // A new connection knows nobody until its user signs in again.
        live.ConnectNewClient();
        var anonymous = live.Pump(live.Foyer.ListMyFoyersAsync());
        Assert.Equal((false, ChoresErrors.NotSignedIn), (anonymous.Success, anonymous.Error));
        live.Login(alice.Token);
        var alices = live.Pump(live.Foyer.ListMyFoyersAsync());
        // Bob's Atelier is absent: sharing one household reveals none of his others.
        Assert.Equal([maison.FoyerId], alices.Foyers.Select(f => f.Id));
    }
}
