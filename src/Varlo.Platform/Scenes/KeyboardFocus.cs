/*
 * Routes key presses for a stage and remembers which control has the focus. Press offers a key to
 * the focused control first; what that leaves moves the focus, activates a dialog's default button
 * or runs an escape action. The stored control is checked afresh at each read, so hiding it or
 * opening a dialog over it silences it without clearing it.
 */
using Varlo.Platform.Controls;

namespace Varlo.Platform.Scenes;

/// <summary>Hands keys to the focused control, and what it leaves to the topmost dialog.</summary>
internal sealed class KeyboardFocus(Stage stage)
{
    private Control? focused;

    public Control? Focused =>
        focused is { IsShown: true, Interactable: true } && focused.Enclosing<Modal>() == TopModal ? focused : null;

    /// <summary>
    /// Only direct children of the scene count, and the last shown one in child order wins,
    /// whatever its Z.
    /// </summary>
    private Modal? TopModal => stage.Scene.Children.OfType<Modal>().LastOrDefault(modal => modal.IsShown);

    public void Focus(Control? control, bool byKey)
    {
        if (focused == control)
            return;
        focused?.IsFocused = false;
        focused = control;
        control?.IsFocused = true;
        control?.OnFocus(byKey);
    }

    public void Press(Key key, bool shift)
    {
        if (Focused?.OnKey(key, shift) == true)
            return;

        var modal = TopModal;
        switch (key)
        {
            case Key.Tab:
                Advance(modal, backwards: shift);
                break;
            case Key.Up or Key.Down when modal is not null:
                Advance(modal, backwards: key == Key.Up);
                break;
            case Key.Enter:
                modal?.DefaultButton?.Activate();
                break;
            case Key.Escape:
                (modal is null ? stage.Scene.OnEscape : modal.OnEscape)?.Invoke();
                break;
        }
    }

    private void Advance(Modal? modal, bool backwards)
    {
        var stops = (modal ?? (Node)stage.Scene).All<Control>()
            .Where(control => control is { TakesFocus: true, Interactable: true, IsShown: true })
            .ToList();
        if (stops.Count == 0)
            return;
        if (backwards)
            stops.Reverse();

        // FindIndex gives -1 for a focus outside the stops, so the search then begins at 0; with
        // three stops, index 2 wraps to (2 + 1) % 3 = 0.
        var next = stops[(stops.FindIndex(stop => stop == focused) + 1) % stops.Count];
        Focus(next, byKey: true);
        next.Enclosing<ScrollView>()?.Reveal(next);
    }
}
