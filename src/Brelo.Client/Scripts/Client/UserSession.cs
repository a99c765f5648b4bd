namespace Brelo.Client;

/// <summary>Who is signed in, process-wide, with its change events. Main thread only.</summary>
public static class UserSession
{
    /// <summary>Raised by <see cref="SetCurrentUser"/> with the user's id and name, after the properties are written.</summary>
    public static event Action<int, string>? LoggedIn;

    /// <summary>Raised by <see cref="Clear"/> every time, also when nobody was signed in.</summary>
    public static event Action? LoggedOut;

    public static bool IsLoggedIn { get; private set; }

    public static int UserId { get; private set; }

    public static string? Nom { get; private set; }

    public static void SetCurrentUser(int userId, string nom)
    {
        IsLoggedIn = true;
        UserId = userId;
        Nom = nom;
        LoggedIn?.Invoke(userId, nom);
    }

    public static void Clear()
    {
        IsLoggedIn = false;
        UserId = 0;
        Nom = null;
        LoggedOut?.Invoke();
    }

    /// <summary>Back to the start-of-process state, handlers included, without raising anything.</summary>
    internal static void ResetForTests()
    {
        IsLoggedIn = false;
        UserId = 0;
        Nom = null;
        LoggedIn = null;
        LoggedOut = null;
    }
}
