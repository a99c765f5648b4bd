using System.Diagnostics.CodeAnalysis;

namespace Brelo.Runtime.Preferences;

/// <summary>
/// A key-value store of texts and signed 32-bit integers that outlives the process once saved.
/// Changes live in memory until <see cref="Save"/> writes them out.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>Whether an entry of any type exists under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is not a text.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    string? GetString(string key, string? defaultValue = null);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it is not an integer.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Sets a text entry, replacing any entry under the same key.</summary>
    void SetString(string key, string value);

    /// <summary>Sets an integer entry, replacing any entry under the same key.</summary>
    void SetInt(string key, int value);

    /// <summary>Removes the entry under <paramref name="key"/>; nothing happens when there is none.</summary>
    void DeleteKey(string key);

    /// <summary>
    /// Writes every entry out to persistent storage. Never throws for a storage failure: it logs a warning
    /// and returns false, and the entries stay in memory.
    /// </summary>
    /// <returns>Whether the entries were written out.</returns>
    bool Save();
}
