namespace Brelo.TestServer.Logic;

/// <summary>A task of a household; its points can change.</summary>
internal sealed class ChoresTask(int id, int householdId, string nom, int points)
{
    public int Id { get; } = id;

    public int HouseholdId { get; } = householdId;

    public string Nom { get; } = nom;

    public int Points { get; set; } = points;
}
