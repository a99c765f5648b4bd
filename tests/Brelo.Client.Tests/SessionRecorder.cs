namespace Brelo.Client.Tests;

/// <summary>Handlers with a stable identity (this object and its methods) that note what they saw.</summary>
internal sealed class SessionRecorder(string tag = "", List<string>? shared = null)
{
    public List<string> Calls { get; } = shared ?? [];

    public void OnLoggedIn(int userId, string nom) =>
        Calls.Add($"{tag}in({userId},{nom}) saw {UserSession.IsLoggedIn},{UserSession.UserId},{UserSession.Nom ?? "absent"}");

    public void OnLoggedOut() =>
        Calls.Add($"{tag}out saw {UserSession.IsLoggedIn},{UserSession.UserId},{UserSession.Nom ?? "absent"}");

    public void OnFoyerChanged(int foyerId, string nom) =>
        Calls.Add($"{tag}foyer({foyerId},{nom}) saw {FoyerSession.HasCurrentFoyer},{FoyerSession.CurrentFoyerId},{FoyerSession.CurrentFoyerNom ?? "absent"}");
}
