using System.Globalization;
using Brelo.Protocol;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>One task row: its name, an edited points value and the done, +1, -1 and confirm buttons.</summary>
public sealed class TaskItemView : Component
{
    private TextLabel taskNameTxt = null!;
    private TextLabel pointsTxt = null!;
    private Button doneButton = null!;
    private Button incrementButton = null!;
    private Button decrementButton = null!;
    private Button confirmPointsButton = null!;
    private int taskId;
    private int committedPoints;
    private int draftPoints;

    /// <summary>The id of the row's task.</summary>
    internal int TaskId => taskId;

    /// <summary>The points last accepted by the server.</summary>
    internal int CommittedPoints => committedPoints;

    /// <summary>The points shown and being edited.</summary>
    internal int DraftPoints => draftPoints;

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
        if (draftPoints < int.MaxValue)
        {
            draftPoints++;
        }
        ShowDraft();
    }

    private void OnDecrementClicked()
    {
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
        try
        {
            await TaskNetworkService.Instance.LogEventAsync(taskId);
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
        try
        {
            var response = await TaskNetworkService.Instance.UpdateTaskPointsAsync(taskId, draftPoints);
            if (IsAlive(this) && response.Success)
            {
                committedPoints = response.ResultPoints;
            }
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
}
