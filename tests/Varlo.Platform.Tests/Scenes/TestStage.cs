/*
 * Wraps a stage whose time moves only when a test calls Run, directly or through Click and Press.
 * It hands itself to the game loop as the logger, so that exceptions the platform catches and logs
 * end up in Failures, where a test can assert on them.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Varlo.Platform.Loop;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Tests.Scenes;

/// <summary>A stage on a virtual clock, with frames of 20 ms.</summary>
internal sealed class TestStage : ILogger
{
    private const int FrameMilliseconds = 20;

    private readonly VirtualClock clock = new(DateTimeOffset.UnixEpoch);

    public TestStage() => Stage = new Stage(new GameLoop(clock, this));

    public Stage Stage { get; }

    public Scene Scene => Stage.Scene;

    public StageInput Input => Stage.Input;

    public List<Exception> Failures { get; } = [];

    public T Show<T>(T node, float y = Screen.CenterY)
        where T : Node
    {
        // Placed before it is added, so its components already find it in position when they load.
        node.Position = new Vector2(Screen.CenterX, y);
        return Scene.Add(node);
    }

    public void Run(int milliseconds = FrameMilliseconds)
    {
        // Rounds up to whole frames: 30 ms runs two frames, 0 runs none. The clock moves before
        // the step, so each step sees its 20 ms as passed.
        for (var passed = 0; passed < milliseconds; passed += FrameMilliseconds)
        {
            clock.Advance(TimeSpan.FromMilliseconds(FrameMilliseconds));
            Stage.Loop.Step();
        }
    }

    public void Click(Node node)
    {
        // A node that is covered or hidden fails the test here, with its name, and not later at
        // some puzzling assertion.
        Assert.True(Input.Click(node), $"{node} cannot be hit.");
        Run();
    }

    public void Press(params Key[] keys)
    {
        foreach (var key in keys)
            Input.PressKey(key);
        Run();
    }

    IDisposable? ILogger.BeginScope<TState>(TState state) => null;

    bool ILogger.IsEnabled(LogLevel logLevel) => true;

    /// <summary>
    /// Keeps the exception alone; level and message are dropped.
    /// </summary>
    void ILogger.Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState,
        Exception?, string> formatter) =>
        Failures.Add(exception!);
}
