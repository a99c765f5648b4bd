using Brelo.Runtime.Preferences;

namespace Brelo.Client;

/// <summary>
/// The signed-in user's id, name and token kept in the preference store for the automatic sign-in at the next
/// start. Keeps no state of its own. The token is a secret: nothing here logs it.
/// </summary>
public static class LocalUserStorage
{
    // Entries already on a device are found again only under these names.
    private const string TokenKey = "brelo.user.token";
    private const string UserIdKey = "brelo.user.id";
    private const string NomKey = "brelo.user.nom";

    private static IPreferenceStore Store => PreferenceStore.Current;

    /// <summary>Whether a token is stored; an empty one counts.</summary>
    public static bool HasToken() => Store.HasKey(TokenKey);

    public static string? LoadToken() => Store.GetString(TokenKey, null);

    public static int LoadUserId() => Store.GetInt(UserIdKey, 0);

    public static string? LoadNom() => Store.GetString(NomKey, null);

    /// <summary>Stores all three unchanged and writes the store out once; false when the write failed.</summary>
    public static bool Save(int userId, string nom, string token)
    {
        var store = Store;
        store.SetInt(UserIdKey, userId);
        store.SetString(NomKey, nom);
        store.SetString(TokenKey, token);
        return store.Save();
    }

    /// <summary>
    /// Deletes all three and writes the store out once, also when nothing was stored; false when the write failed,
    /// which leaves the credentials on the device.
    /// </summary>
    public static bool Clear()
    {
        var store = Store;
        store.DeleteKey(TokenKey);
        store.DeleteKey(UserIdKey);
        store.DeleteKey(NomKey);
        return store.Save();
    }
}
