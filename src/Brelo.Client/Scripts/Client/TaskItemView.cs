using System.Globalization;
using Brelo.Protocol;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>
/// One task row: its name, an edited points value and the done, +1, -1 and confirm buttons. A refused or unsent
/// action shows its error on the row's optional "Message" label until the next action; a recorded completion shows
/// a short acknowledgement there.
/// </summary>
public sealed class TaskItemView : Component
{
    /// <summary>How long the acknowledgement of a recorded completion stays on the row.</summary>
    internal const int AcknowledgementMilliseconds = 3000;

    internal const string DoneAcknowledgement = "C'est noté !";

    private static readonly Rgba ErrorColor = Rgba.FromBytes(193, 67, 45);
    private static readonly Rgba AcknowledgementColor = Rgba.FromBytes(42, 157, 143);

    private TextLabel taskNameTxt = null!;
    private TextLabel pointsTxt = null!;
    private Button doneButton = null!;
    private Button incrementButton = null!;
    private Button decrementButton = null!;
    private Button confirmPointsButton = null!;
    private int taskId;
    private int committedPoints;
    private int draftPoints;
    private TextLabel? messageTxt;
    // Numbers each message, so that an acknowledgement's end never wipes a later one.
    private int messageVersion;

    /// <summary>The id of the row's task.</summary>
    internal int TaskId => taskId;

    /// <summary>The points last accepted by the server.</summary>
    internal int CommittedPoints => committedPoints;

    /// <summary>The points shown and being edited.</summary>
    internal int DraftPoints => draftPoints;

    /// <summary>What the row says of its last action; empty when nothing.</summary>
    internal string Message => messageTxt?.Text ?? string.Empty;

    /// <summary>Fills the row from one task and wires its buttons; called once per fresh row.</summary>
    public void Setup(TaskDto task)
    {
        var panel = Owner.FindChild("Panel")!;
        taskNameTxt = panel.FindChild("TaskNameTxt")!.GetComponent<TextLabel>()!;
        pointsTxt = panel.FindChild("taskPoint")!.GetComponent<TextLabel>()!;
        doneButton = panel.FindChild("Done")!.GetComponent<Button>()!;
        incrementButton = panel.FindChild("+1 btn (1)")!.GetComponent<Button>()!;
        decrementButton = panel.FindChild("-1 btn (1)")!.GetComponent<Button>()!;
        confirmPointsButton = panel.FindChild("OK (1)")!.GetComponent<Button>()!;
        messageTxt = panel.FindChild("Message")?.GetComponent<TextLabel>();
        taskId = task.Id;
        committedPoints = task.Points;
        taskNameTxt.Text = task.Nom;
        RefreshPointsDisplay();
        doneButton.Clicked += OnDoneClicked;
        incrementButton.Clicked += OnIncrementClicked;
        decrementButton.Clicked += OnDecrementClicked;
        confirmPointsButton.Clicked += OnConfirmPointsClicked;
    }

    private void RefreshPointsDisplay()
    {
        draftPoints = committedPoints;
        ShowDraft();
    }

    private void ShowDraft() => pointsTxt.Text = string.Format(CultureInfo.CurrentCulture, "Valeur : {0}", draftPoints);

    // The steps stop at the ends of the 32-bit range rather than wrapping to the other end.
    private void OnIncrementClicked()
    {
        SetMessage(string.Empty, error: false);
        if (draftPoints < int.MaxValue)
        {
            draftPoints++;
        }
        ShowDraft();
    }

    private void OnDecrementClicked()
    {
        SetMessage(string.Empty, error: false);
        if (draftPoints > int.MinValue)
        {
            draftPoints--;
        }
        ShowDraft();
    }

    // A request that cannot be sent still gives the button back; its error goes on to the log.
    // A refresh may have destroyed the row meanwhile: a late answer then changes nothing.
    private async void OnDoneClicked()
    {
        doneButton.Interactable = false;
        SetMessage(string.Empty, error: false);
        try
        {
            var response = await TaskNetworkService.Instance.LogEventAsync(taskId);
            if (IsAlive(this))
            {
                if (response.Success)
                {
                    Acknowledge();
                }
                else
                {
                    SetMessage(StatusLine.Failure("Non enregistré", response.Error), error: true);
                }
            }
        }
        catch when (IsAlive(this))
        {
            SetMessage(FormRequest.UnsentStatus, error: true);
            throw;
        }
        finally
        {
            if (IsAlive(this))
            {
                doneButton.Interactable = true;
            }
        }
    }

    private async void OnConfirmPointsClicked()
    {
        confirmPointsButton.Interactable = false;
        SetMessage(string.Empty, error: false);
        try
        {
            var response = await TaskNetworkService.Instance.UpdateTaskPointsAsync(taskId, draftPoints);
            if (IsAlive(this) && response.Success)
            {
                committedPoints = response.ResultPoints;
            }
            else if (IsAlive(this))
            {
                SetMessage(StatusLine.Failure("Points inchangés", response.Error), error: true);
            }
        }
        catch when (IsAlive(this))
        {
            SetMessage(FormRequest.UnsentStatus, error: true);
            throw;
        }
        finally
        {
            if (IsAlive(this))
            {
                RefreshPointsDisplay();
                confirmPointsButton.Interactable = true;
            }
        }
    }

    private async void Acknowledge()
    {
        var version = SetMessage(DoneAcknowledgement, error: false);
        if (Scene is not { } scene)
        {
            return;
        }
        await scene.Delay(AcknowledgementMilliseconds);
        if (IsAlive(this) && version == messageVersion)
        {
            SetMessage(string.Empty, error: false);
        }
    }

    private int SetMessage(string text, bool error)
    {
        messageVersion++;
        if (IsAlive(messageTxt))
        {
            messageTxt.Text = text;
            messageTxt.Color = error ? ErrorColor : AcknowledgementColor;
        }
        return messageVersion;
    }
}
