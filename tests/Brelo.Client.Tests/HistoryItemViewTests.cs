/*
 * Checks how a history row turns a task event into label texts and a cancel button. A test builds
 * its row through Row, which copies the template under the fixture's screen and runs Setup, then
 * reads the labels back or clicks the button. The current culture and HistoryItemView.TimeZone are
 * state outside the test object: the constructor sets them to French and one hour east, and
 * Dispose puts the earlier values back. A test that needs another culture or zone must set it
 * before it calls Row.
 */
using System.Globalization;
using Brelo.Protocol;
using Brelo.Runtime.Scene;

namespace Brelo.Client.Tests;

public sealed class HistoryItemViewTests : IDisposable
{
    /// <summary>
    /// Unix seconds of 9999-12-31 23:59:59 UTC, the last whole second that DateTimeOffset can hold;
    /// one more has no date.
    /// </summary>
    private const long MaxUnix = 253402300799;
    /// <summary>
    /// Unix seconds of 0001-01-01 00:00:00 UTC, the earliest instant that DateTimeOffset can hold.
    /// </summary>
    private const long MinUnix = -62135596800;

    /// <summary>
    /// Custom zones with a fixed offset and no daylight rules keep the expected texts independent
    /// of the machine's own zone data.
    /// </summary>
    private static readonly TimeZoneInfo OneHourEast = TimeZoneInfo.CreateCustomTimeZone("Test+01", TimeSpan.FromHours(1), "Test+01", "Test+01");
    private static readonly TimeZoneInfo OneHourWest = TimeZoneInfo.CreateCustomTimeZone("Test-01", TimeSpan.FromHours(-1), "Test-01", "Test-01");

    private readonly TaskScreenFixture f = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this and the zone below hold the
    /// values from before the test changed them.
    /// </summary>
    private readonly CultureInfo cultureBefore = CultureInfo.CurrentCulture;
    private readonly TimeZoneInfo zoneBefore = HistoryItemView.TimeZone;

    public HistoryItemViewTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        HistoryItemView.TimeZone = OneHourEast;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = cultureBefore;
        HistoryItemView.TimeZone = zoneBefore;
        f.Dispose();
    }

    private SceneObject Row(TaskEventDto evt, Action<int, int>? onCancel = null)
    {
        var row = SceneObject.Instantiate(TaskScreenFixture.HistoryRowTemplate(), f.Screen);
        row.AddComponent<HistoryItemView>().Setup(evt, onCancel);
        return row;
    }

    private static string Date(SceneObject row) => TaskScreenFixture.Label(row, "Date").Text;

    [Fact]
    public void The_row_shows_who_did_which_task_for_how_many_points_and_when()
    {
        // 1,766,743,200 is 2025-12-26 10:00:00 UTC, which the zone one hour east shows as
        // 11:00:00.
        var row = Row(TaskScreenFixture.Event(9, user: "Léa", task: "Vaisselle", points: 3, at: 1_766_743_200));

        Assert.Equal("Léa", TaskScreenFixture.Label(row, "Utilisateur").Text);
        Assert.Equal("Vaisselle", TaskScreenFixture.Label(row, "Tache").Text);
        Assert.Equal("Points : 3", TaskScreenFixture.Label(row, "Points").Text);
        Assert.Equal("26/12/2025 11:00:00", Date(row));
    }

    [Fact]
    public void A_negative_points_value_carries_the_culture_negative_sign()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
        // The sign is read from the culture because Swedish may use the minus sign U+2212 instead
        // of the ASCII hyphen, depending on the platform's culture data.
        var sign = CultureInfo.CurrentCulture.NumberFormat.NegativeSign;
        var row = Row(TaskScreenFixture.Event(1, points: -3));
        Assert.Equal("Points : " + sign + "3", TaskScreenFixture.Label(row, "Points").Text);
    }

    /// <summary>
    /// Three outcomes are covered. Ordinary instants shift by the zone: 0 becomes 01:00 or 23:00
    /// the day before. An instant that is valid in UTC but leaves the range once shifted stays at
    /// the end: MaxUnix one hour east would fall in year 10000, so it shows 23:59:59. A value with
    /// no UTC date, such as MaxUnix + 1, gives an empty text.
    /// </summary>
    public static TheoryData<string, string, long, string> Dates => new()
    {
        { "fr-FR", "Test+01", 0, "01/01/1970 01:00:00" },
        { "de-DE", "Test+01", 0, "01.01.1970 01:00:00" },
        { "fr-FR", "Test-01", 0, "31/12/1969 23:00:00" },
        { "fr-FR", "Test+01", MaxUnix, "31/12/9999 23:59:59" },
        { "fr-FR", "Test-01", MaxUnix, "31/12/9999 22:59:59" },
        { "fr-FR", "Test-01", MinUnix, "01/01/0001 00:00:00" },
        { "fr-FR", "Test+01", MinUnix, "01/01/0001 01:00:00" },
        { "fr-FR", "Test+01", MaxUnix + 1, "" },
        { "fr-FR", "Test+01", MinUnix - 1, "" },
        { "fr-FR", "Test+01", long.MaxValue, "" },
        { "fr-FR", "Test+01", long.MinValue, "" },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void The_date_is_local_in_the_culture_pattern_clamped_at_the_ends_and_empty_past_them(string culture, string zone, long at, string shown)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        HistoryItemView.TimeZone = zone == "Test+01" ? OneHourEast : OneHourWest;
        Assert.Equal(shown, Date(Row(TaskScreenFixture.Event(1, at: at))));
    }

    [Fact]
    public void A_date_that_the_culture_calendar_cannot_show_is_left_empty()
    {
        // GetCultureInfo returns a cached, read-only culture, so its calendar can only be replaced
        // on a clone.
        var culture = (CultureInfo)CultureInfo.GetCultureInfo("ar-SA").Clone();
        culture.DateTimeFormat.Calendar = new UmAlQuraCalendar();
        CultureInfo.CurrentCulture = culture;

        // The Um Al-Qura calendar covers roughly 1900 to 2077: 1970 must still give a text, while
        // year 9999 is a valid date that this calendar cannot format.
        Assert.NotEqual("", Date(Row(TaskScreenFixture.Event(1, at: 0))));
        Assert.Equal("", Date(Row(TaskScreenFixture.Event(2, at: MaxUnix))));
    }

    [Fact]
    public void The_cancel_button_reports_the_task_id_then_the_event_id_even_when_the_date_is_empty()
    {
        var calls = new List<(int, int)>();
        var rows = new[]
        {
            Row(TaskScreenFixture.Event(21, taskId: 7), (t, e) => calls.Add((t, e))),
            Row(TaskScreenFixture.Event(22, taskId: 8, at: MaxUnix + 1), (t, e) => calls.Add((t, e))),
        };

        // The rows are clicked in reverse order, so the expected list shows that each button kept
        // its own ids. This first row has no date text, yet its button still reports.
        f.Click(TaskScreenFixture.ButtonOf(rows[1], "Annuler"));
        f.Click(TaskScreenFixture.ButtonOf(rows[0], "Annuler"));

        Assert.Equal([(8, 22), (7, 21)], calls);
    }

    [Fact]
    public void Without_a_callback_the_cancel_button_does_nothing()
    {
        var row = Row(TaskScreenFixture.Event(1));
        Assert.True(f.Click(TaskScreenFixture.ButtonOf(row, "Annuler")));
        Assert.Empty(f.Logs.Lines(Brelo.Runtime.Logging.LogLevel.Error));
    }

    [Theory]
    [InlineData("Panel")]
    [InlineData("Annuler")]
    [InlineData("Tache")]
    public void A_template_without_a_named_child_fails_the_set_up(string missing)
    {
        // A bare object stands for the missing panel; otherwise the template is built without the
        // named child.
        var template = missing == "Panel" ? new SceneObject("HistoryItem") : TaskScreenFixture.HistoryRowTemplate(missing);
        var view = SceneObject.Instantiate(template, f.Screen).AddComponent<HistoryItemView>();
        // Only Setup runs inside the assertion, so a failure while copying the template or adding
        // the component would not count as the expected exception.
        Assert.Throws<NullReferenceException>(() => view.Setup(TaskScreenFixture.Event(1), null));
    }
}
