using System.Diagnostics.CodeAnalysis;

namespace Brelo.Runtime.Preferences;

/// <summary>The process-wide preference store of the application.</summary>
public static class PreferenceStore
{
    private static readonly Lock Gate = new();
    private static IPreferenceStore? current;

    /// <summary>
    /// The store in use: on first use, the file store over <see cref="FilePreferenceStore.DefaultDirectory"/>.
    /// Tests set their own; setting null returns to the default on next use.
    /// </summary>
    [AllowNull]
    public static IPreferenceStore Current
    {
        get
        {
            lock (Gate)
            {
                return current ??= new FilePreferenceStore(FilePreferenceStore.DefaultDirectory());
            }
        }
        set
        {
            lock (Gate)
            {
                current = value;
            }
        }
    }
}
