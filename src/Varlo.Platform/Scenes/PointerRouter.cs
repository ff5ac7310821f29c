/*
 * Turns pointer events into hover, press, drag and click on controls. Down holds the control it
 * lands on, Move sends drags to that one wherever the pointer goes, and Up counts as a click only
 * if it ends over the same control. Hold and LetGo change the held control and its pressed flag
 * together, so the two agree.
 */
using System.Numerics;
using Varlo.Platform.Controls;

namespace Varlo.Platform.Scenes;

/// <summary>Hands the pointer to the control under it, which keeps it from press to release.</summary>
internal sealed class PointerRouter(Stage stage, KeyboardFocus keyboard)
{
    /// <summary>
    /// In screen units and vertical only: from y 1000, a move to 1024 is still a press, and 1025
    /// scrolls.
    /// </summary>
    private const float DragThreshold = 24;

    private Control? held;
    private Vector2 pressedAt;

    public Control? Hovered { get; private set; }

    public void Move(Vector2 point)
    {
        Hover(ControlOf(stage.Scene.NodeAt(point)));
        if (held is not { IsDestroyed: false })
            return;

        // A drag that begins on a row of a list scrolls the list and is no click.
        if (!held.KeepsDrag && MathF.Abs(point.Y - pressedAt.Y) > DragThreshold
            && held.Enclosing<ScrollView>() is { CanScroll: true } list)
        {
            // Once the list is held, a release over the row finds a different control from the
            // held one, so the row gets no click.
            LetGo();
            Hold(list, point);
        }

        held?.OnDrag(point);
    }

    public void Down(Vector2 point, int fingers)
    {
        LetGo();
        var scene = stage.Scene;
        var hit = scene.NodeAt(point);
        // Several fingers hold nothing and clear hover and focus, yet Pressed is still raised with
        // the node hit.
        var control = fingers == 1 ? ControlOf(hit) : null;
        Hover(control);
        keyboard.Focus(control as InputField, byKey: false);
        if (control is not null)
            Hold(control, point);
        scene.RaisePressed(new Press(point, hit, fingers));
    }

    public void Up(Vector2 point)
    {
        // Kept before LetGo clears it, for the comparison below.
        var control = held;
        var over = ControlOf(stage.Scene.NodeAt(point));
        LetGo();
        if (control is not null && control == over)
            control.OnClickEnded();
    }

    public void Lose()
    {
        LetGo();
        Hover(null);
    }

    public void Wheel(Vector2 point, float notches) =>
        stage.Scene.NodeAt(point)?.Enclosing<ScrollView>()?.Turn(notches);

    private static Control? ControlOf(Node? hit) =>
        hit?.Enclosing<Control>() is { Interactable: true } control ? control : null;

    private void Hold(Control control, Vector2 point)
    {
        (held, pressedAt) = (control, point);
        control.IsPressed = true;
        control.OnPress(point);
    }

    private void LetGo()
    {
        held?.IsPressed = false;
        held = null;
    }

    private void Hover(Control? control)
    {
        if (Hovered == control)
            return;
        Hovered?.IsHovered = false;
        Hovered = control;
        Hovered?.IsHovered = true;
    }
}
