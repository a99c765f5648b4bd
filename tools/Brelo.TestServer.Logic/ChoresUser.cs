namespace Brelo.TestServer.Logic;

/// <summary>A signed-up user; only a hash of the token is kept. Its households are listed under its own lock.</summary>
internal sealed class ChoresUser(int id, string nom, string tokenHash)
{
    private readonly List<ChoresHousehold> households = [];

    public int Id { get; } = id;

    public string Nom { get; } = nom;

    public string TokenHash { get; } = tokenHash;

    public void AddHousehold(ChoresHousehold household)
    {
        lock (households)
        {
            if (!households.Contains(household))
            {
                households.Add(household);
            }
        }
    }

    /// <summary>The user's households, oldest first.</summary>
    public ChoresHousehold[] Households()
    {
        lock (households)
        {
            return [.. households.OrderBy(h => h.Id)];
        }
    }
}
