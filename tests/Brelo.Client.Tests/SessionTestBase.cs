namespace Brelo.Client.Tests;

/// <summary>Each test starts and ends with both holders as at the start of the process.</summary>
public abstract class SessionTestBase : IDisposable
{
    protected SessionTestBase() => ResetSessions();

    public void Dispose()
    {
        ResetSessions();
        GC.SuppressFinalize(this);
    }

    private static void ResetSessions()
    {
        UserSession.ResetForTests();
        FoyerSession.ResetForTests();
    }
}
