using System.Globalization;
using Brelo.Protocol;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>One history row: who did which task, for how many points and when, with its cancel button.</summary>
public sealed class HistoryItemView : Component
{
    /// <summary>The zone dates are shown in; the device's own unless a test sets another.</summary>
    internal static TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>Fills the row from one event and wires its cancel button to <paramref name="onCancelRequested"/>.</summary>
    public void Setup(TaskEventDto evt, Action<int, int>? onCancelRequested)
    {
        var panel = Owner.FindChild("Panel")!;
        panel.FindChild("Utilisateur")!.GetComponent<TextLabel>()!.Text = evt.UtilisateurNom;
        panel.FindChild("Tache")!.GetComponent<TextLabel>()!.Text = evt.TaskNom;
        panel.FindChild("Points")!.GetComponent<TextLabel>()!.Text = string.Format(CultureInfo.CurrentCulture, "Points : {0}", evt.TaskPoints);
        // A time the calendar cannot hold leaves the date empty rather than losing the row.
        panel.FindChild("Date")!.GetComponent<TextLabel>()!.Text = FormatLocal(evt.FaitLeUnix) ?? string.Empty;
        var taskId = evt.TaskId;
        var eventId = evt.Id;
        panel.FindChild("Annuler")!.GetComponent<Button>()!.Clicked += () => onCancelRequested?.Invoke(taskId, eventId);
    }

    /// <summary>
    /// Unix seconds as a local date and time, "dd/MM/yyyy HH:mm:ss" in the current culture; none when the time lies
    /// outside the years 1 to 9999 or outside what the culture's calendar can show.
    /// </summary>
    internal static string? FormatLocal(long unixSeconds)
    {
        try
        {
            var utc = DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime;
            // A local time past either end of the range is held at that end.
            var ticks = utc.Ticks + TimeZone.GetUtcOffset(utc).Ticks;
            var local = new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Unspecified);
            return local.ToString("dd/MM/yyyy HH:mm:ss", CultureInfo.CurrentCulture);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }
}
