namespace Brelo.Client;

/// <summary>The current household, process-wide and in memory only. Main thread only.</summary>
public static class FoyerSession
{
    /// <summary>Raised by <see cref="SetCurrentFoyer"/> with the household's id and name, after the properties are written.</summary>
    public static event Action<int, string>? FoyerChanged;

    /// <summary>Whether a household is current; the id alone never tells, since 0 is a valid one.</summary>
    public static bool HasCurrentFoyer { get; private set; }

    public static int CurrentFoyerId { get; private set; }

    public static string? CurrentFoyerNom { get; private set; }

    public static void SetCurrentFoyer(int foyerId, string nom)
    {
        HasCurrentFoyer = true;
        CurrentFoyerId = foyerId;
        CurrentFoyerNom = nom;
        FoyerChanged?.Invoke(foyerId, nom);
    }

    /// <summary>No household is current afterwards; raises nothing.</summary>
    public static void Clear()
    {
        HasCurrentFoyer = false;
        CurrentFoyerId = 0;
        CurrentFoyerNom = null;
    }

    /// <summary>Back to the start-of-process state, handlers included.</summary>
    internal static void ResetForTests()
    {
        Clear();
        FoyerChanged = null;
    }
}
