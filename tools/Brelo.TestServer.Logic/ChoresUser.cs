namespace Brelo.TestServer.Logic;

/// <summary>A signed-up user; only a hash of the token is kept.</summary>
internal sealed record ChoresUser(int Id, string Nom, string TokenHash);
