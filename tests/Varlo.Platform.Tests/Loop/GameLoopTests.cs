/*
 * Checks the order of work within a frame, the time limits of waits, repeating calls and the
 * handling of failures. Time moves only through Step, which advances the virtual clock and then
 * runs one frame. The class is also the loop's logger, so logged failures and finished work land
 * in the one list, seen, and their order can be compared.
 */
using Microsoft.Extensions.Logging;
using Varlo.Platform.Loop;

namespace Varlo.Platform.Tests.Loop;

public sealed class GameLoopTests : ILogger
{
    private readonly VirtualClock clock = new();
    private readonly GameLoop loop;
    private readonly List<string> seen = [];

    public GameLoopTests() => loop = new GameLoop(clock, this);

    [Fact]
    public void A_frame_runs_posted_work_then_waits_in_the_order_they_began_then_its_last_work()
    {
        loop.AtEndOfFrame(() => seen.Add("end"));
        Note("long", () => loop.Delay(90));
        Note("frame", () => loop.NextFrame());
        Note("second frame", async () =>
        {
            await loop.NextFrame();
            await loop.NextFrame();
        });
        Note("short", () => loop.Delay(10));
        loop.Post(() => seen.Add("posted"));

        // Both delays are due in this one long frame, so "long" comes before "short" because it
        // began first, not because it ends first.
        Step(100);
        Assert.Equal(["posted", "long", "frame", "short", "end"], seen);
        Step(1);
        Assert.Equal("second frame", seen[^1]);
    }

    [Fact]
    public void A_wait_for_a_condition_tells_whether_its_time_ran_out()
    {
        var holds = false;
        loop.Start(async () => seen.Add($"at once {await loop.Until(() => true, 0)}"));
        loop.Start(async () => seen.Add($"hasty {await loop.Until(() => holds, 50)}"));
        loop.Start(async () => seen.Add($"patient {await loop.Until(() => holds, Timeout.Infinite)}"));

        // The limit of 50 is reached exactly here while the condition is still false, so the hasty
        // wait gives up before holds is set.
        Step(50);
        holds = true;
        Step(1);

        Assert.Equal(["at once True", "hasty False", "patient True"], seen);
    }

    [Fact]
    public void Failures_are_logged_and_stop_nothing_else_while_cancellations_pass_in_silence()
    {
        using var destroyed = new CancellationTokenSource();
        Note("cancelled", () => loop.Delay(10, destroyed.Token));
        loop.After(10, () => seen.Add("cancelled timer"), destroyed.Token);
        // The condition is false in frame 0 and throws later, so the failure arises inside a step
        // and not in the call that starts the wait.
        Note("failed", () => loop.Until(() => loop.Frame == 0 ? false : throw new InvalidOperationException("condition")));
        loop.After(10, () => throw new InvalidOperationException("timer"));
        Note("sound", () => loop.Delay(10));

        destroyed.Cancel();
        Step(10);
        Step(10);

        Assert.Equal(["logged condition", "logged timer", "sound"], seen);
    }

    [Fact]
    public void A_repeating_call_does_not_make_up_for_a_long_frame()
    {
        var timer = loop.Every(100, 100, () => seen.Add($"{loop.Elapsed.TotalMilliseconds}"));

        // The frames end at 110, 200, 1200, 1210 and 1300. The long one brings a single call, and
        // the next is due at 1300, still on the hundreds, not 100 after the late call.
        foreach (var frame in new[] { 110, 90, 1000, 10, 90 })
            Step(frame);
        timer.Dispose();
        Step(100);

        Assert.Equal(["110", "200", "1200", "1300"], seen);
    }

    [Fact]
    public async Task Work_that_ends_on_another_thread_goes_on_in_a_frame()
    {
        var elsewhere = new TaskCompletionSource();
        Note("back", () => elsewhere.Task);

        await Task.Run(elsewhere.SetResult);
        // The task has ended on a pool thread, but what follows it must wait for the next step.
        Assert.Empty(seen);
        Step(1);

        Assert.Equal(["back"], seen);
    }

    IDisposable? ILogger.BeginScope<TState>(TState state) => null;

    bool ILogger.IsEnabled(LogLevel logLevel) => true;

    void ILogger.Log<TState>(
        LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        seen.Add($"logged {exception?.Message}");

    /// <summary>
    /// The name is noted only if the wait ends well; a cancelled or failed wait leaves none.
    /// </summary>
    private void Note(string name, Func<Task> wait) => loop.Start(async () =>
    {
        await wait();
        seen.Add(name);
    });

    private void Step(int milliseconds)
    {
        clock.Advance(TimeSpan.FromMilliseconds(milliseconds));
        loop.Step();
    }
}
