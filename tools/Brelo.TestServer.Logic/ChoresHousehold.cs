namespace Brelo.TestServer.Logic;

/// <summary>A household with its join code and its members, in the order they joined.</summary>
internal sealed class ChoresHousehold(int id, string nom, string joinCode)
{
    public int Id { get; } = id;

    public string Nom { get; } = nom;

    public string JoinCode { get; } = joinCode;

    public List<int> MemberIds { get; } = [];
}
