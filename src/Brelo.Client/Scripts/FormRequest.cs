using Brelo.Protocol;
using Brelo.Runtime.Logging;

namespace Brelo.Client;

/// <summary>Sends the request of a form whose buttons are locked while it goes.</summary>
internal static class FormRequest
{
    internal const string UnsentStatus = "La requête n'a pas pu être envoyée.";

    /// <summary>
    /// The answer to <paramref name="send"/>; none when the request never left, after <paramref name="unlock"/> has been
    /// given what to show: <paramref name="tooLongStatus"/> for a request too long to send, else the unsent text (the
    /// error itself goes to the log under <paramref name="source"/>).
    /// </summary>
    public static async Task<TResponse?> SendAsync<TResponse>(Func<Task<TResponse>> send, string tooLongStatus, Action<string> unlock, string source)
        where TResponse : class
    {
        try
        {
            return await send();
        }
        catch (PayloadOverflowException)
        {
            unlock(tooLongStatus);
            return null;
        }
        catch (Exception e)
        {
            Log.Error($"[{source}] Envoi impossible : " + e);
            unlock(UnsentStatus);
            return null;
        }
    }
}
