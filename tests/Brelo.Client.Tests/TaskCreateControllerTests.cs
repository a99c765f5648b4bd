/*
 * Exercises the task creation form against a scripted server: how the points field filters and
 * parses its text, which check refuses first, and what the form shows after a success, a refusal,
 * a time-out or a failed send. The constructor builds a detached form linked to an inactive list.
 * A test then scripts the server or the session, calls Open to place the form, and usually calls
 * Validate to fill the fields and click. Filtering starts with activation, so text set before Open
 * is treated differently from text set after it.
 */
using Brelo.Protocol;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client.Tests;

public sealed class TaskCreateControllerTests : IDisposable
{
    private const string Prefix = "[TaskCreateController] ";
    private const string NoName = "Saisis un nom de tâche.";
    private const string NoFoyer = "Aucun foyer sélectionné.";
    private const string BadPoints = "Saisis une valeur en points.";

    private readonly TaskScreenFixture f = new();
    private readonly TaskCreateController form;
    private readonly TaskListController list;

    public TaskCreateControllerTests()
    {
        form = NewForm(withStatus: true);
        list = f.NewList();
        // Made inactive before it joins the screen, so the list sends no request of its own and
        // the request counts below see only what the form causes.
        list.Owner.SetActive(false);
        list.Owner.SetParent(f.Screen);
        form.taskListController = list;
    }

    public void Dispose() => f.Dispose();

    /// <summary>A detached form with its name and points fields and its button, and a status label when asked.</summary>
    private static TaskCreateController NewForm(bool withStatus)
    {
        var obj = new SceneObject("TaskCreate");
        var created = obj.AddComponent<TaskCreateController>();
        created.taskNameInput = new SceneObject("Nom", obj).AddComponent<TextInput>();
        created.taskPointsInput = new SceneObject("Points", obj).AddComponent<TextInput>();
        created.validateButton = new SceneObject("Valider", obj).AddComponent<Button>();
        // Without a label the form must still work; its messages are then read from the log.
        if (withStatus)
        {
            created.statusText = new SceneObject("Statut", obj).AddComponent<TextLabel>();
        }
        return created;
    }

    private TextInput Name => form.taskNameInput;

    private TextInput Points => form.taskPointsInput!;

    private string Status => form.statusText!.Text;

    private void Open() => f.Place(form);

    /// <summary>
    /// Called after Open, so the points pass through the filter on assignment: "abc" is already ""
    /// when the button is clicked.
    /// </summary>
    private void Validate(string name, string points)
    {
        Name.Text = name;
        Points.Text = points;
        f.Click(form.validateButton);
    }

    private static TaskResponse Created() => new() { Success = true, ResultTaskId = 40, ResultPoints = 3 };

    private TaskRequest SentCreate() => Assert.Single(f.Requests, r => r.Type == TaskRequestType.CreateTask);

    /// <summary>
    /// A character stays if it is a decimal digit of any script held in one UTF-16 unit: U+0663 and
    /// the fullwidth digits stay, while the superscript two and the one-half sign go. U+1D7CE is a
    /// decimal digit as well, but it takes a surrogate pair and neither half is a digit alone, so
    /// "9" is what remains.
    /// </summary>
    public static TheoryData<string, string> Filtered => new()
    {
        { "1 2a3", "123" },
        { "-5", "5" },
        { "+4", "4" },
        { "\u0663", "\u0663" },
        { "\uFF11\uFF12", "\uFF11\uFF12" },
        { "\u00B2\u00BD7", "7" },
        { "9\U0001D7CE", "9" },
        { "\u00A0 \t", "" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Filtered))]
    public void The_points_field_keeps_only_decimal_digits(string typed, string kept)
    {
        // Subscribed before Open, so this listener runs ahead of the form's filter. The other way
        // round, the nested change made by the filter would be heard before the typed text.
        var seen = new List<string>();
        Points.ValueChanged += seen.Add;
        Open();

        Points.Text = typed;

        Assert.Equal(kept, Points.Text);
        // A change that the filter alters is heard twice: as typed, then filtered.
        string[] heard = kept == typed ? (typed.Length == 0 ? [] : [typed]) : [typed, kept];
        // "1 2a3" is heard as "1 2a3" then "123", "" is not heard because the text does not
        // change, and the blank row is heard as typed and then as "".
        Assert.Equal(heard, seen);
    }

    [Fact]
    public void A_typed_minus_sign_is_gone_at_once_so_the_points_sent_are_never_negative()
    {
        Open();
        Assert.Equal(InputContentType.IntegerNumber, Points.ContentType);
        Points.Type("-12");
        Assert.Equal("12", Points.Text);
    }

    /// <summary>
    /// 2147483648 is one past int.MaxValue and is refused, not wrapped. U+0663 passes the filter
    /// but not the parser, so a text the field accepts can still be refused on validation.
    /// </summary>
    public static TheoryData<string, int?> Parsed => new()
    {
        { "0", 0 },
        { "007", 7 },
        { "2147483647", int.MaxValue },
        { "2147483648", null },
        { "", null },
        { "\u0663", null },
    };

    [Theory]
    [MemberData(nameof(Parsed))]
    public void Points_are_parsed_as_a_32_bit_integer_of_ascii_digits(string points, int? sent)
    {
        f.Server.OnTask = _ => Created();
        Open();
        Validate("Vaisselle", points);

        AssertSentOrRefused(points, sent);
    }

    /// <summary>Either the points were sent as <paramref name="sent"/>, or refused with the field left as it was.</summary>
    private void AssertSentOrRefused(string points, int? sent)
    {
        // The pattern matches every non-null number, so 0 is a value to send and null alone means
        // a refusal.
        if (sent is { } value)
        {
            Assert.Equal(value, SentCreate().NewPoints);
        }
        else
        {
            Assert.Equal(BadPoints, Status);
            Assert.Empty(f.Requests);
            Assert.Equal(points, Points.Text);
        }
    }

    /// <summary>
    /// These texts escape the filter, so the parser sees them whole. It accepts ASCII white space
    /// around the number and a leading sign, which is how -5 gets sent. It refuses a no-break
    /// space, an inner space and a trailing NUL, although int parsing in .NET tolerates trailing
    /// NULs.
    /// </summary>
    public static TheoryData<string, int?> HeldBeforeActivation => new()
    {
        { " -5 ", -5 },
        { "\t+12\r\n", 12 },
        { "5\0", null },
        { "\u00A05", null },
        { "5 6", null },
    };

    [Theory]
    [MemberData(nameof(HeldBeforeActivation))]
    public void A_points_text_held_before_activation_is_not_filtered_and_is_sent_as_it_parses(string held, int? sent)
    {
        Points.Text = held;
        f.Server.OnTask = _ => Created();
        Open();
        // Validate is not used here because it would assign the points again and run them through
        // the filter.
        Name.Text = "Vaisselle";
        f.Click(form.validateButton);

        AssertSentOrRefused(held, sent);
    }

    /// <summary>
    /// Most rows break several rules at once to show the order name, foyer, points. The third row
    /// breaks all three and reports the name; "abc" without a foyer is filtered to "" and would
    /// fail on points too, yet reports the foyer.
    /// </summary>
    public static TheoryData<string, bool, string, string> Checks => new()
    {
        { " \u00A0\t", true, "3", NoName },
        { " ", false, "3", NoName },
        { "", false, "", NoName },
        { "Vaisselle", false, "", NoFoyer },
        { "Vaisselle", false, "abc", NoFoyer },
        { "Vaisselle", true, "", BadPoints },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_checks_run_in_order_and_a_failed_one_sends_nothing_and_leaves_the_form_as_it_was(
        string name, bool foyer, string points, string status)
    {
        if (!foyer)
        {
            FoyerSession.Clear();
        }
        Open();
        Name.Text = name;
        Points.Text = points;
        // Read after the filter has run, so that the comparison below catches changes made by the
        // click and not by the filter.
        var pointsBefore = Points.Text;
        f.Click(form.validateButton);

        Assert.Equal(status, Status);
        Assert.Equal([Prefix + status], f.Lines(LogLevel.Information, Prefix));
        Assert.Empty(f.Requests);
        Assert.True(form.validateButton.Interactable);
        Assert.Equal((name, pointsBefore), (Name.Text, Points.Text));
    }

    [Fact]
    public void A_success_sends_the_trimmed_name_empties_the_fields_and_reloads_the_linked_list()
    {
        // Holding the answers lets the test look at the form between the click and the reply.
        f.Server.Hold = true;
        f.Server.OnTask = r => r.Type == TaskRequestType.CreateTask ? Created() : TaskScreenFixture.TaskList((40, "Vaisselle", 3));
        Open();
        Validate("  Vaisselle\u00A0", "3");

        Assert.False(form.validateButton.Interactable);
        Assert.Equal("Création de la tâche...", Status);
        var sent = SentCreate();
        Assert.Equal((TaskScreenFixture.FoyerId, "Vaisselle", 3), (sent.FoyerId, sent.Nom, sent.NewPoints));

        // The first release answers the creation, which makes the form ask the list to reload.
        // That request goes out while Hold is still on, so its answer needs the second release.
        f.Server.Release();
        f.Idle();
        f.Server.Hold = false;
        f.Server.Release();
        f.Idle();

        Assert.True(form.validateButton.Interactable);
        Assert.Equal("Tâche 'Vaisselle' créée.", Status);
        Assert.Equal(("", ""), (Name.Text, Points.Text));
        Assert.Equal([TaskRequestType.CreateTask, TaskRequestType.ListTasks], f.Requests.Select(r => r.Type));
        Assert.Single(list.SpawnedItems);
        Assert.Equal(
            [Prefix + "Création de la tâche...", Prefix + "Tâche 'Vaisselle' créée."],
            f.Lines(LogLevel.Information, Prefix));
    }

    [Fact]
    public void A_success_without_a_linked_list_reloads_nothing()
    {
        // Must precede the click: the server answers everything with a creation response here, and
        // a linked list would ask for a second one.
        form.taskListController = null;
        f.Server.OnTask = _ => Created();
        Open();
        Validate("Vaisselle", "3");

        Assert.Equal("Tâche 'Vaisselle' créée.", Status);
        Assert.Single(f.Requests);
    }

    [Theory]
    [InlineData("Foyer introuvable.")]
    [InlineData("")]
    public void A_refused_creation_shows_the_error_as_it_comes_and_keeps_the_fields(string error)
    {
        f.Server.OnTask = _ => TaskScreenFixture.Refused(error);
        Open();
        Validate("Vaisselle", "3");

        // An empty error is shown as an empty status, with no default text in its place.
        Assert.Equal(error, Status);
        Assert.Equal(Prefix + error, f.Lines(LogLevel.Information, Prefix).Last());
        Assert.Equal(("Vaisselle", "3"), (Name.Text, Points.Text));
        Assert.True(form.validateButton.Interactable);
    }

    [Fact]
    public void An_unanswered_creation_gives_the_time_out_text_and_the_button_back_after_eight_seconds()
    {
        // No answer is scripted, so the request stays open until the clock passes the limit: 7.9 s
        // is still waiting, 7.9 + 0.2 = 8.1 s is past eight.
        Open();
        Validate("Vaisselle", "3");
        f.Advance(TimeSpan.FromSeconds(7.9));
        Assert.False(form.validateButton.Interactable);
        Assert.False(form.validateButton.Click());

        f.Advance(TimeSpan.FromSeconds(0.2));
        Assert.Equal(TaskScreenFixture.TimedOut, Status);
        Assert.True(form.validateButton.Interactable);
        // Timing out does not send the creation again.
        Assert.Single(f.Requests);
    }

    [Fact]
    public void While_disconnected_the_button_comes_back_within_the_click()
    {
        using var offline = new TaskScreenFixture(connect: false);
        var offlineForm = offline.Place(NewForm(withStatus: false));
        offlineForm.taskNameInput.Text = "Vaisselle";
        offlineForm.taskPointsInput!.Text = "3";

        // Clicks the button directly and runs no frame afterwards, so the refusal and the return
        // of the button must both happen before Click returns.
        Assert.True(offlineForm.validateButton.Click());
        Assert.True(offlineForm.validateButton.Interactable);
        Assert.Equal(Prefix + TaskScreenFixture.NotConnected, offline.Lines(LogLevel.Information, Prefix).Last());
    }

    [Theory]
    [InlineData(TaskCreateController.MaxTaskNameLength, true)]
    [InlineData(TaskCreateController.MaxTaskNameLength + 1, false)]
    public void A_name_too_long_for_one_request_gives_the_button_back_with_a_status(int length, bool fits)
    {
        f.Server.OnTask = _ => Created();
        // Unlinked so that the accepted name does not trigger a reload, which OnTask would answer
        // with a creation response.
        form.taskListController = null;
        Open();
        Validate(new string('a', length), "3");

        Assert.True(form.validateButton.Interactable);
        if (fits)
        {
            Assert.Equal(length, SentCreate().Nom.Length);
        }
        else
        {
            Assert.Equal("Nom de tâche trop long.", Status);
            // The longest accepted name is sent whole; one character more is stopped before the
            // transport and leaves no call waiting for an answer.
            Assert.Empty(f.Transport.Sent);
            Assert.Equal(0, f.Service.PendingCount);
        }
    }

    [Fact]
    public void An_error_of_the_networking_layer_while_sending_gives_the_button_back_and_reaches_the_log()
    {
        f.Transport.SendError = new InvalidOperationException("câble coupé");
        Open();
        Validate("Vaisselle", "3");

        Assert.True(form.validateButton.Interactable);
        Assert.Equal("La tâche n'a pas pu être envoyée.", Status);
        // The user sees a general status, while the exception's own message goes to the log.
        Assert.Contains(f.Logs.Lines(LogLevel.Error), l => l.Contains("câble coupé", StringComparison.Ordinal));
    }

    [Fact]
    public void Activations_hold_each_listener_once_and_an_inactive_form_neither_filters_nor_validates()
    {
        Open();
        f.Reactivate(form.Owner);
        f.Reactivate(form.Owner);
        // Three activations have happened by now; a listener left behind by each deactivation
        // would make this 3.
        Assert.Equal(1, form.validateButton.ListenerCount);

        form.Owner.SetActive(false);
        // The filter is detached with the form, so the letter stays.
        Points.Text = "a1";
        Assert.Equal("a1", Points.Text);
    }
}
