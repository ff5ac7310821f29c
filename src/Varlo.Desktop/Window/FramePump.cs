using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using Varlo.Platform.Scenes;
using static SDL.SDL3;
using static SDL.SDL_EventType;

namespace Varlo.Desktop.Window;

/// <summary>Steps the game sixty times a second and draws the frames in which something changed.</summary>
internal sealed unsafe class FramePump
{
    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60);

    // A desktop does not announce its sleep. It shows as a hole in the wall clock between two frames.
    private static readonly TimeSpan ShortestSleep = TimeSpan.FromSeconds(3);

    private readonly GameWindow window;
    private readonly Stage stage;
    private readonly WindowInput input;
    private DateTimeOffset lastFrameEnded;
    private bool inFrame;
    private volatile bool closing;

    public FramePump(GameWindow window, Stage stage)
    {
        (this.window, this.stage) = (window, stage);
        input = new WindowInput(window, stage.Input);
        stage.Input.Clipboard = input;
        stage.Display = window.Display;
    }

    /// <summary>Runs until the window is closed or the process is asked to end.</summary>
    public void Run()
    {
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        using var self = new GCHandle<FramePump>(this);
        SDL_AddEventWatch(&KeepRunningWhileDragged, GCHandle<FramePump>.ToIntPtr(self));

        var clock = Stopwatch.StartNew();
        var due = TimeSpan.Zero;
        lastFrameEnded = stage.Loop.Now;
        while (!closing)
        {
            SDL_Event happened;
            while (SDL_PollEvent(&happened))
                Handle(happened);
            Frame();

            due += FrameTime;
            if (due - clock.Elapsed is { Ticks: > 0 } rest)
                SDL_DelayNS((ulong)rest.TotalNanoseconds);
            else
                due = clock.Elapsed;
        }

        SDL_RemoveEventWatch(&KeepRunningWhileDragged, GCHandle<FramePump>.ToIntPtr(self));
    }

    // Some systems hold the event queue for as long as the window is dragged, and the other seats would not wait.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool KeepRunningWhileDragged(nint self, SDL_Event* happened)
    {
        if (happened->Type == SDL_EVENT_WINDOW_EXPOSED && happened->window.data1 == 1
            && GCHandle<FramePump>.FromIntPtr(self).Target is { inFrame: false } pump)
        {
            pump.Handle(*happened);
            pump.Frame();
        }

        return true;
    }

    private void Close(PosixSignalContext signal) => signal.Cancel = closing = true;

    private void Handle(in SDL_Event happened)
    {
        switch (happened.Type)
        {
            case SDL_EVENT_QUIT or SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                closing = true;
                break;
            case SDL_EVENT_WINDOW_EXPOSED or SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED or SDL_EVENT_WINDOW_RESTORED:
                stage.Display = window.Display;
                stage.NeedsDrawing = true;
                break;
            default:
                input.Handle(happened);
                break;
        }
    }

    private void Frame()
    {
        inFrame = true;
        stage.SetPaused(stage.Loop.Now - lastFrameEnded > ShortestSleep);
        stage.Loop.Step();
        input.FollowStage();
        if (stage.NeedsDrawing && !window.IsOutOfSight)
            stage.Loop.Start(Draw);

        lastFrameEnded = stage.Loop.Now;
        inFrame = false;
    }

    // Run as work of the loop, so that a picture which cannot be drawn is logged and does not end the match.
    private Task Draw()
    {
        stage.NeedsDrawing = false;
        window.Draw(stage.Scene);
        return Task.CompletedTask;
    }
}
