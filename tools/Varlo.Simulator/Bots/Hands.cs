using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Bots;

/// <summary>All that a bot can do to an app: point, press and type, where a player could.</summary>
public sealed class Hands(SimulatedWorld world, Machine machine)
{
    private StageInput Input => machine.Device.Stage.Input;

    /// <summary>The dialog on top.</summary>
    public Modal? Dialog => machine.Scene.Children.OfType<Modal>().LastOrDefault();

    public bool Click(Node node) => node is not Control { Interactable: false } && Input.Click(node);

    /// <summary>Clicks the first node of that name that can be reached, and tells whether there was one.</summary>
    public bool Click(string name) => machine.Scene.SelfAndDescendants().Any(node => node.Name == name && Click(node));

    public void Click(System.Numerics.Vector2 point) => Input.Click(point);

    /// <summary>What a click at the point would reach.</summary>
    public Node? NodeAt(System.Numerics.Vector2 point) => machine.Scene.NodeAt(point);

    public void Hold(Button button)
    {
        var (input, point) = (Input, button.ScreenPosition);
        input.PointerDown(point);
        world.After(HoldMilliseconds(button), () => input.PointerUp(point));
    }

    public static int HoldMilliseconds(Button button) => button.HoldMilliseconds + 200;

    public void Type(string fieldName, string text)
    {
        if (!Click(fieldName))
            return;
        Input.PressKey(Key.SelectAll);
        Input.Type(text);
    }
}
