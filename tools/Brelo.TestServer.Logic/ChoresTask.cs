namespace Brelo.TestServer.Logic;

/// <summary>A task of a household, with its completions not cancelled, oldest first; touched under the household's lock.</summary>
internal sealed class ChoresTask(int id, ChoresHousehold household, string nom, int points)
{
    public int Id { get; } = id;

    public ChoresHousehold Household { get; } = household;

    public string Nom { get; } = nom;

    public int Points { get; set; } = points;

    public ChoresTimeline History { get; } = new();
}
