using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using SkiaSharp;
using Varlo.Game.Assets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Loop;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Benchmarks;

/// <summary>The worst that a table asks of a frame: all 56 cards flying and turning at once.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks : IDisposable
{
    private const int FlightMilliseconds = 600;

    private static readonly Viewport Window = new(540, 960);

    private readonly VirtualClock clock = new();
    private readonly Random random = new(1);
    private readonly Renderer renderer = new();
    private readonly SKSurface surface = SKSurface.Create(new SKImageInfo(Window.Width, Window.Height));
    private readonly Stage stage;

    public FrameBenchmarks()
    {
        stage = new Stage(new GameLoop(clock, NullLogger.Instance));
        foreach (var card in CardFunctions.allCards)
            Fly(stage.Scene.Add(new Sprite(picture: Art.Face(card)) { Size = new(113, 174), Shadow = 0.06f, Hittable = true }));
    }

    [Benchmark]
    public void Step()
    {
        clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        stage.Loop.Step();
    }

    [Benchmark]
    public void StepAndDrawInSoftware()
    {
        Step();
        renderer.Draw(stage.Scene, surface.Canvas, Window);
    }

    [Benchmark]
    public Node? HitTest() => stage.Scene.NodeAt(Screen.Center);

    public void Dispose()
    {
        renderer.Dispose();
        surface.Dispose();
        GC.SuppressFinalize(this);
    }

    private void Fly(Node card)
    {
        card.RotateBy(random.Next(20, 170), FlightMilliseconds);
        card.MoveTo(
            new Vector2(random.Next(50, 950), random.Next(100, 1900)), FlightMilliseconds, done: () => Fly(card));
    }
}
