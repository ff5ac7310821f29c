using Varlo.Game.Tests;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;
using Varlo.Rules;
using Varlo.Simulator.Bots;
using Varlo.Simulator.Play;
using Varlo.Simulator.World;

namespace Varlo.Desktop.Tests;

/// <summary>Bots go the way to a ranked table in memory, to tell where the real windows have their buttons.</summary>
internal sealed class Rehearsal
{
    private readonly Dictionary<string, Button> buttons = [];

    public Rehearsal()
    {
        using var world = new SimulatedWorld(seed: 1);
        var bots = MatchRun.Names
            .Select(name => new Bot(world, world.AddMachine(name), Seats.Count, TestApp.English).Start())
            .ToList();
        var machine = bots[0].Machine;
        bots[0].Looking += () =>
        {
            foreach (var button in machine.Scene.All<Button>())
                buttons[button.Name] = new(button.Name) { Size = button.Size, Position = button.ScreenPosition };
        };
        Assert.True(world.RunUntil(() => bots[0].HasSatDown, TimeSpan.FromMinutes(5)));
        Texts = machine.Device.Texts;
    }

    public StringTable Texts { get; }

    /// <summary>A stand-in at the place of the button of that name.</summary>
    public Button this[string name] => buttons[name];
}
