using System.Globalization;
using System.Text;
using Brelo.Protocol;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Settings;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>The form that creates a task in the current household from a name and a number of points.</summary>
public sealed class TaskCreateController : Component
{
    /// <summary>Most UTF-16 units a task name may hold and still fit in one task request.</summary>
    public const int MaxTaskNameLength = 4081;

    [SettingHeader("Créer une tâche")]
    public TextInput taskNameInput = null!;

    public TextInput? taskPointsInput;

    public Button validateButton = null!;

    [SettingHeader("Rafraîchissement")]
    public TaskListController? taskListController;

    [SettingHeader("Feedback")]
    public TextLabel? statusText;

    protected override void OnActivated()
    {
        // Shown again, maybe for another household: what the form said last belongs to the previous visit.
        if (IsAlive(statusText))
        {
            statusText.Text = string.Empty;
        }
        if (IsAlive(taskPointsInput))
        {
            taskPointsInput.ContentType = InputContentType.IntegerNumber;
            taskPointsInput.ValueChanged += OnPointsValueChanged;
        }
        validateButton.Clicked += OnValidateClicked;
    }

    protected override void OnDeactivated()
    {
        if (IsAlive(taskPointsInput))
        {
            taskPointsInput.ValueChanged -= OnPointsValueChanged;
        }
        validateButton.Clicked -= OnValidateClicked;
    }

    /// <summary>Keeps only decimal digits in the points field.</summary>
    private void OnPointsValueChanged(string value)
    {
        var filtered = KeepDecimalDigits(value);
        if (!string.Equals(filtered, value, StringComparison.Ordinal))
        {
            taskPointsInput!.Text = filtered;
        }
    }

    /// <summary>The UTF-16 units of <paramref name="value"/> that are decimal digits, in order.</summary>
    internal static string KeepDecimalDigits(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (var unit in value)
        {
            // The ASCII digits up to U+00FF, the Nd category above; a surrogate half is never one.
            if (char.IsDigit(unit))
            {
                sb.Append(unit);
            }
        }
        return sb.ToString();
    }

    /// <summary>A signed 32-bit integer in the current culture's integer style, and nothing else.</summary>
    internal static bool TryParsePoints(string text, out int points)
    {
        // The framework's parse also lets trailing NUL characters through; they are not white space.
        if (text.Contains('\0', StringComparison.Ordinal))
        {
            points = 0;
            return false;
        }
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out points);
    }

    private async void OnValidateClicked()
    {
        var nom = taskNameInput.Text.Trim();
        if (nom.Length == 0)
        {
            SetStatus("Saisis un nom de tâche.");
            return;
        }
        if (!FoyerSession.HasCurrentFoyer)
        {
            SetStatus("Aucun foyer sélectionné.");
            return;
        }
        if (!TryParsePoints(taskPointsInput!.Text, out var points))
        {
            SetStatus("Saisis une valeur en points.");
            return;
        }
        validateButton.Interactable = false;
        SetStatus("Création de la tâche...");
        TaskResponse response;
        try
        {
            response = await TaskNetworkService.Instance.CreateTaskAsync(FoyerSession.CurrentFoyerId, nom, points);
        }
        catch (PayloadOverflowException)
        {
            // Nothing was sent: the name does not fit in one request.
            validateButton.Interactable = true;
            SetStatus("Nom de tâche trop long.");
            return;
        }
        catch (Exception e)
        {
            // Nothing will answer this request; the form stays usable and the fault still reaches the log.
            validateButton.Interactable = true;
            SetStatus("La tâche n'a pas pu être envoyée.");
            Brelo.Runtime.Scene.Scene.ReportUnhandled(e);
            return;
        }
        validateButton.Interactable = true;
        if (!response.Success)
        {
            SetStatus(response.Error);
            return;
        }
        SetStatus("Tâche '" + nom + "' créée.");
        taskNameInput.Text = string.Empty;
        taskPointsInput.Text = string.Empty;
        if (IsAlive(taskListController))
        {
            await taskListController.RefreshAsync();
        }
    }

    private void SetStatus(string message)
    {
        if (IsAlive(statusText))
        {
            statusText.Text = message;
        }
        Log.Info("[TaskCreateController] " + message);
    }

    // Kept for the form's shape; the validation sets the button's flag itself.
    private void SetInteractable(bool interactable) => validateButton.Interactable = interactable;
}
