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

    /// <summary>
    /// The signed-in user's login ID (the token), the only way back into the account: a secret, held in memory so
    /// that the household screen can offer it. Never logged. Null when nobody is signed in or none was given.
    /// </summary>
    public static string? LoginId { get; private set; }

    /// <summary>Whether the login ID is also in the credential store, for the next start; false when storing it failed.</summary>
    public static bool LoginIdStored { get; private set; }

    public static void SetCurrentUser(int userId, string nom) => SetCurrentUser(userId, nom, null, loginIdStored: false);

    /// <summary>Signs the user in with the login ID the server gave and whether the store kept it.</summary>
    public static void SetCurrentUser(int userId, string nom, string? loginId, bool loginIdStored)
    {
        IsLoggedIn = true;
        UserId = userId;
        Nom = nom;
        LoginId = loginId;
        LoginIdStored = loginIdStored;
        LoggedIn?.Invoke(userId, nom);
    }

    public static void Clear()
    {
        Forget();
        LoggedOut?.Invoke();
    }

    /// <summary>Back to the start-of-process state, handlers included, without raising anything.</summary>
    internal static void ResetForTests()
    {
        Forget();
        LoggedIn = null;
        LoggedOut = null;
    }

    private static void Forget()
    {
        IsLoggedIn = false;
        UserId = 0;
        Nom = null;
        LoginId = null;
        LoginIdStored = false;
    }
}
