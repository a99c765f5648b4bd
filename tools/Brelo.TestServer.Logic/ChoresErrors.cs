namespace Brelo.TestServer.Logic;

/// <summary>The refusal texts the test server sends; shown to the user as they stand, so in the screens' words.</summary>
public static class ChoresErrors
{
    public const string EmptyName = "Le nom est vide.";
    public const string NameTooLong = "Le nom est trop long.";
    public const string UnknownToken = "ID de connexion inconnu.";
    public const string NotSignedIn = "Connecte-toi d'abord.";
    public const string UnknownJoinCode = "Code de foyer inconnu.";
    public const string UnknownFoyer = "Foyer introuvable.";
    public const string UnknownTask = "Tâche introuvable.";
    public const string UnknownEvent = "Événement introuvable.";
    /// <summary>
    /// The bounds are written out in the text, so change it together with ChoresState.MinPoints and
    /// MaxPoints.
    /// </summary>
    public const string InvalidPoints = "Les points doivent être compris entre 0 et 1000.";
    public const string InvalidOffset = "Position invalide dans l'historique.";
    public const string UnknownRequest = "Requête inconnue.";
    public const string ResponseTooLarge = "Réponse trop volumineuse.";

    /// <summary>The refusal of a join attempt made while the connection must wait after too many wrong codes.</summary>
    public static string TooManyJoinAttempts(int seconds) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Trop de codes de foyer erronés : réessaie dans {seconds} s.");
}
