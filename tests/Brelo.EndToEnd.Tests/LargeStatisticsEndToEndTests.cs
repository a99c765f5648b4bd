/*
 * Checks how the client and server handle very large statistics answers: one that must arrive
 * intact, one that must be refused, and the size limits themselves. HouseholdSeed fills the
 * server's state directly, so only the sign-up, the household's creation and the requests under
 * test cross the connection. Each member does each task once, which makes the number of entries
 * members times tasks.
 */
using System.Globalization;
using Brelo.Networking.Wire;
using Brelo.Protocol;
using Brelo.TestServer.Logic;

namespace Brelo.EndToEnd.Tests;

/// <summary>The statistics of a household of fifty members, over the real connection.</summary>
public sealed class LargeStatisticsEndToEndTests
{
    [Fact]
    public void The_statistics_of_fifty_members_and_a_thousand_tasks_arrive_whole()
    {
        using var live = LiveServerFixture.Start();
        var owner = live.SignUp("Camille Martin 00");
        var foyer = live.Pump(live.Foyer.CreateFoyerAsync("Grande maison"));
        // Member 0 is the owner signed up above, so the name function serves members 1 to 49 only;
        // the owner's name is written in the same pattern by hand.
        HouseholdSeed.Fill(live.State, owner.UserId, foyer,
            50, m => Name("Camille Martin", m, 2), 1000, t => Name("Tâche ménagère numéro", t, 4), HouseholdSeed.EveryPair(50, 1000));

        var response = live.Pump(live.Tasks.GetFoyerStatsAsync(foyer.FoyerId), "les statistiques");

        Assert.True(response.Success, response.Error);
        // The same request put straight to the state gives the reference. The comparison below
        // covers order as well as values, so a lost, altered or moved entry fails.
        var sent = live.State.Answer(owner.UserId, new TaskRequest { Type = TaskRequestType.GetFoyerStats, FoyerId = foyer.FoyerId });
        Assert.Equal(50_000, response.Stats.Count);
        Assert.Equal(
            sent.Stats.Select(s => (s.UtilisateurId, s.UtilisateurNom, s.TaskId, s.TaskNom, s.Count, s.Points)),
            response.Stats.Select(s => (s.UtilisateurId, s.UtilisateurNom, s.TaskId, s.TaskNom, s.Count, s.Points)));
        // About 5 MB: five times the former cap, well within the new one.
        var size = EncodedSize(response);
        Assert.InRange(size, 5_000_000, ChoresConnectionHandler.MaxResponseSize);
    }

    [Fact]
    public void Statistics_over_the_cap_are_refused_with_a_reason_and_the_connection_goes_on()
    {
        using var live = LiveServerFixture.Start();
        // Names padded to the maximum make this answer larger than the first test's, although it
        // has fewer entries.
        var owner = live.SignUp(Name("Membre", 0, 2, ChoresState.MaxNameLength));
        var foyer = live.Pump(live.Foyer.CreateFoyerAsync("Très grande maison"));
        // 40,000 entries of 424 bytes: just over 16 MiB.
        HouseholdSeed.Fill(live.State, owner.UserId, foyer,
            50, m => Name("Membre", m, 2, ChoresState.MaxNameLength), 800, t => Name("Tâche", t, 4, ChoresState.MaxNameLength), HouseholdSeed.EveryPair(50, 800));

        var refused = live.Pump(live.Tasks.GetFoyerStatsAsync(foyer.FoyerId), "le refus des statistiques");
        // Sent on the same client after the refusal, to prove that the connection survived it.
        var tasks = live.Pump(live.Tasks.ListTasksAsync(foyer.FoyerId));

        Assert.Equal((false, ChoresErrors.ResponseTooLarge), (refused.Success, refused.Error));
        Assert.Empty(refused.Stats);
        Assert.True(tasks.Success, tasks.Error);
        Assert.Equal(800, tasks.Tasks.Count);
    }

    [Fact]
    public void The_largest_response_fits_one_message_with_its_frame()
    {
        var frame = NamedMessageFraming.FrameSize(NamedMessageFraming.MaxNameBytes, ChoresConnectionHandler.MaxResponseSize);
        // The upper bound proves the fit; the lower one keeps the two limits in step, so lowering
        // the response cap alone by more than the slack fails too.
        Assert.InRange(frame, NamedMessageFraming.DefaultMaxMessageSize - 512, NamedMessageFraming.DefaultMaxMessageSize);
    }

    /// <summary>A name numbered with <paramref name="digits"/> digits, padded to <paramref name="length"/> characters when asked.</summary>
    private static string Name(string stem, int n, int digits, int length = 0)
    {
        // The number comes before the padding, so names stay distinct: stem Tâche, 7, 4 digits and
        // length 12 give "Tâche 0007ee". A name already long enough is never cut.
        var name = string.Create(CultureInfo.InvariantCulture, $"{stem} {n.ToString("D" + digits, CultureInfo.InvariantCulture)}");
        return length > name.Length ? name + new string('e', length - name.Length) : name;
    }

    private static int EncodedSize(TaskResponse response)
    {
        using var writer = new PayloadWriter(1 << 20, int.MaxValue);
        response.WriteTo(writer);
        return writer.Length;
    }
}
