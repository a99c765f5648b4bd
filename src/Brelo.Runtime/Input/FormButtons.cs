using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Input;

/// <summary>
/// Declares which buttons the keyboard presses for the object it sits on: Enter in a one-line field inside it presses
/// <see cref="DefaultButton"/> (a form's main button), and Esc presses the <see cref="CancelButton"/> of the topmost
/// open popup that declares one (its close button).
/// </summary>
public sealed class FormButtons : Component
{
    /// <summary>Pressed by Enter in a text field inside this object.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>Pressed by Esc while this object is open and nothing drawn later declares one.</summary>
    public Button? CancelButton { get; set; }

    /// <summary>Declares the buttons of <paramref name="owner"/>, adding the component when it has none.</summary>
    public static FormButtons Declare(SceneObject owner, Button? defaultButton = null, Button? cancelButton = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var buttons = owner.GetComponent<FormButtons>() ?? owner.AddComponent<FormButtons>();
        buttons.DefaultButton = defaultButton ?? buttons.DefaultButton;
        buttons.CancelButton = cancelButton ?? buttons.CancelButton;
        return buttons;
    }
}
