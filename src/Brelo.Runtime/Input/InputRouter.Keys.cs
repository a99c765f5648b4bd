using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Input;

public sealed partial class InputRouter
{
    private bool OnKey(KeyStroke stroke)
    {
        var focused = Focused;
        if (focused is TextInput)
        {
            CaretActivity++;
        }
        switch (stroke.Key)
        {
            case InputKey.Tab:
                MoveFocus(stroke.Shift ? -1 : 1);
                return true;
            case InputKey.Escape:
                return PressCancel();
            case InputKey.Enter or InputKey.Space when focused is Button button:
                ClickForUser(button);
                return true;
            case InputKey.Enter when focused is TextInput field:
                return PressDefault(field);
            // Outside a text field, the arrows, Home and End move the chart under the pointer.
            case InputKey.Left or InputKey.Right or InputKey.Home or InputKey.End
                when focused is not TextInput && HitTester.ChartAt(scene, lastMouse) is { } chart && chart.ScrollKey(stroke.Key):
                return true;
        }
        if (focused is not TextInput { Interactable: true } edited)
        {
            return false;
        }
        var handled = false;
        // Value-changed listeners are application code: their errors are logged, not thrown into the loop.
        scene.RunHandler(() => handled = TextEditor.Apply(edited, stroke, scene.Clipboard));
        return handled;
    }

    // Enter in a one-line field presses the main button of the nearest form around it.
    private bool PressDefault(TextInput field)
    {
        for (var node = field.Owner; node is not null; node = node.Parent)
        {
            if (node.GetComponent<FormButtons>() is { IsActive: true, DefaultButton: { } button })
            {
                if (button.IsActive && button.Interactable)
                {
                    ClickForUser(button);
                }
                return true;
            }
        }
        return false;
    }

    // Esc presses the close button of the topmost open popup: the last one drawn whose button can be clicked.
    private bool PressCancel()
    {
        Button? found = null;
        FindCancel(scene.Root, ref found);
        if (found is null)
        {
            return false;
        }
        ClickForUser(found);
        return true;
    }

    private void FindCancel(SceneObject node, ref Button? found)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return;
        }
        if (node.GetComponent<FormButtons>() is { IsActive: true, CancelButton: { IsActive: true, Interactable: true } cancel }
            && !HitTester.IsCovered(scene, cancel.Owner))
        {
            found = cancel;
        }
        foreach (var child in node.Children)
        {
            FindCancel(child, ref found);
        }
    }
}
