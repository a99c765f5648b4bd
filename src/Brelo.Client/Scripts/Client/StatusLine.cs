using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>The line where a list or a panel says what stands in its place: loading, empty, or why it failed.</summary>
internal static class StatusLine
{
    /// <summary>Shows <paramref name="message"/> on the label, when set; an empty message hides the label's object.</summary>
    public static void Show(TextLabel? label, string message)
    {
        if (!Component.IsAlive(label))
        {
            return;
        }
        label.Text = message;
        label.Owner.SetActive(message.Length > 0);
    }

    /// <summary>What failed, then the response's error text when there is one.</summary>
    public static string Failure(string what, string error) => error.Length == 0 ? what + "." : what + " : " + error;
}
