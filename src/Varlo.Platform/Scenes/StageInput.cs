using System.Numerics;
using Varlo.Platform.Controls;

namespace Varlo.Platform.Scenes;

/// <summary>
/// What the player does, in screen units, from a window or a bot. Each event takes effect at the start of the next
/// frame.
/// </summary>
public sealed class StageInput
{
    private readonly Stage stage;
    private readonly PointerRouter pointer;
    private readonly KeyboardFocus keyboard;

    internal StageInput(Stage stage)
    {
        this.stage = stage;
        keyboard = new KeyboardFocus(stage);
        pointer = new PointerRouter(stage, keyboard);
    }

    public IClipboard Clipboard { get; set; } = new PrivateClipboard();

    /// <summary>The control that keys go to.</summary>
    public Control? Focused => keyboard.Focused;

    /// <summary>The control under the pointer.</summary>
    public Control? Hovered => pointer.Hovered;

    /// <summary>Gives the keys to a control, or to none, at once.</summary>
    public void Focus(Control? control) => keyboard.Focus(control, byKey: false);

    public void PointerMove(Vector2 point) => stage.Loop.Post(() => pointer.Move(point));

    public void PointerDown(Vector2 point, int fingers = 1) => stage.Loop.Post(() => pointer.Down(point, fingers));

    public void PointerUp(Vector2 point) => stage.Loop.Post(() => pointer.Up(point));

    /// <summary>The pointer is gone without being released over anything.</summary>
    public void PointerLost() => stage.Loop.Post(pointer.Lose);

    public void Click(Vector2 point)
    {
        PointerDown(point);
        PointerUp(point);
    }

    /// <summary>Clicks a node where it can be hit, and tells whether there is such a place.</summary>
    public bool Click(Node node)
    {
        if (stage.Scene.PointOn(node) is not { } point)
            return false;
        Click(point);
        return true;
    }

    /// <summary>Turns the wheel; positive notches go towards the top of a list.</summary>
    public void Wheel(Vector2 point, float notches) => stage.Loop.Post(() => pointer.Wheel(point, notches));

    public void PressKey(Key key, bool shift = false) => stage.Loop.Post(() => keyboard.Press(key, shift));

    public void Type(string text) => stage.Loop.Post(() => (Focused as InputField)?.Insert(text));

    /// <summary>The syllable that an input method is still putting together.</summary>
    public void Compose(string text) => stage.Loop.Post(() => (Focused as InputField)?.Compose(text));
}
