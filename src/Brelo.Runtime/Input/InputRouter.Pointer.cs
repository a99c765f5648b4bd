using System.Numerics;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Input;

public sealed partial class InputRouter
{
    // The last press that was taken: a press soon after it, at the same place, continues it (a double-click).
    private (Component? Receiver, Vector2 At, DateTimeOffset Time, int Count)? lastPress;

    // A press dropped because the widget under a still pointer changed: its release does nothing either.
    private bool pressDropped;

    // The field whose selection a held button drags.
    private TextInput? dragField;

    // The word a double-click selected, which a drag after it keeps selected.
    private (int Start, int End)? dragWord;

    private bool OnMouseDown(Component? receiver, KeyModifiers modifiers)
    {
        var now = scene.Time.GetUtcNow();
        var continues = lastPress is { } last && now - last.Time < DoubleClickTime && Vector2.Distance(last.At, lastMouse) <= DoubleClickSlop;
        if (continues && !ReferenceEquals(lastPress!.Value.Receiver, receiver))
        {
            // The widget under a still pointer changed since the first press of a double-click (a cancelled row gone,
            // the next one slid in its place): the second press was meant for the widget that left.
            pressDropped = true;
            return false;
        }
        var count = continues ? lastPress!.Value.Count + 1 : 1;
        lastPress = (receiver, lastMouse, now, count);

        Pressed = receiver is Button { Interactable: true } b ? b : null;
        var target = receiver switch
        {
            Button { Interactable: true } button => button,
            TextInput { Interactable: true } input => input,
            _ => (Component?)null,
        };
        var focusChanged = target != Focused;
        if (target is TextInput field)
        {
            PressInField(field, count, extend: (modifiers & KeyModifiers.Shift) != 0 && !focusChanged);
            return true;
        }
        Focus(target);
        return Pressed is not null || focusChanged;
    }

    private void PressInField(TextInput field, int count, bool extend)
    {
        // Read from the field as it is drawn now, before focusing moves its caret.
        int? at = CaretAtPoint is { } caretAt ? caretAt(field, lastMouse) : null;
        Focus(field);
        CaretActivity++;
        dragField = field;
        dragWord = null;
        if (at is not { } index)
        {
            return;
        }
        if (count >= 2)
        {
            var word = TextEditor.WordAt(field, index);
            dragWord = word;
            field.Select(word.Start, word.End);
        }
        else
        {
            field.MoveCaret(index, extend);
        }
    }

    private bool OnMouseDrag()
    {
        if (dragField is not { } field || CaretAtPoint is not { } caretAt || !IsUsable(field))
        {
            return false;
        }
        var index = caretAt(field, lastMouse);
        if (dragWord is { } word)
        {
            // Dragging after a double-click grows the selection word by word, keeping the first word.
            var (start, end) = TextEditor.WordAt(field, index);
            if (index < word.Start)
            {
                field.Select(word.End, start);
            }
            else
            {
                field.Select(word.Start, Math.Max(end, word.End));
            }
        }
        else
        {
            field.MoveCaret(index, extend: true);
        }
        CaretActivity++;
        return true;
    }

    private bool OnMouseUp(Component? receiver)
    {
        dragField = null;
        if (pressDropped)
        {
            pressDropped = false;
            return false;
        }
        var pressed = Pressed;
        Pressed = null;
        if (pressed is null)
        {
            return false;
        }
        if (receiver == pressed)
        {
            ClickForUser(pressed);
        }
        return true;
    }

    private bool OnWheel(float notches)
    {
        for (var node = HitTester.WheelTargetAt(scene, lastMouse); node is not null; node = node.Parent)
        {
            // A list at its end passes the wheel on to the panel around it.
            if (node.GetComponent<ScrollArea>() is { IsActive: true } area && area.CanScroll(-notches * WheelStep))
            {
                area.ScrollBy(-notches * WheelStep);
                return true;
            }
        }
        return false;
    }

    private static bool IsUsable(Component component) => component.IsActive && !component.Owner.IsDestroyPending;
}
