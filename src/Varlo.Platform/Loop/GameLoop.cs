using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;

namespace Varlo.Platform.Loop;

/// <summary>
/// The one thread of a running app. Its host calls <see cref="Step"/> once a frame; game code awaits frames, delays
/// and conditions on it. Waits end in the order in which they began, so the same input gives the same run.
/// </summary>
/// <remarks>
/// A wait whose token is cancelled ends with an <see cref="OperationCanceledException"/> in the next frame.
/// Only <see cref="Post"/> may be called from other threads.
/// </remarks>
public sealed class GameLoop
{
    private readonly TimeProvider time;
    private readonly ILogger log;
    private readonly LoopContext context;
    private readonly long startedAt;
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly Queue<Action> endOfFrame = new();
    private List<Wait> waits = [];
    private List<Wait> spareWaits = [];

    public GameLoop(TimeProvider time, ILogger log)
    {
        this.time = time;
        this.log = log;
        context = new LoopContext(this);
        startedAt = time.GetTimestamp();
    }

    /// <summary>
    /// The device's wall clock. It can be wrong and can jump: measure spans with <see cref="Elapsed"/>.
    /// </summary>
    public DateTimeOffset Now => time.GetUtcNow();

    public TimeZoneInfo TimeZone => time.LocalTimeZone;

    /// <summary>The time from the loop's creation to the start of the current frame.</summary>
    public TimeSpan Elapsed { get; private set; }

    /// <summary>The time from the start of the previous frame to the start of this one.</summary>
    public TimeSpan FrameTime { get; private set; }

    public long Frame { get; private set; }

    /// <summary>
    /// Runs one frame: posted work, then every wait and timer that is due, then the end-of-frame work.
    /// </summary>
    public void Step()
    {
        var elapsed = time.GetElapsedTime(startedAt);
        FrameTime = elapsed - Elapsed;
        Elapsed = elapsed;
        Frame++;

        using var scope = context.Enter();

        // Whatever begins to wait from here on is first looked at in the next frame.
        var current = waits;
        waits = spareWaits;
        RunPosted();
        var unfinished = EndDueWaits(current);
        unfinished.AddRange(waits);
        waits.Clear();
        (waits, spareWaits) = (unfinished, waits);

        while (endOfFrame.TryDequeue(out var work))
            Guarded(work);
    }

    /// <summary>Runs work on the loop at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action work) => posted.Enqueue(work);

    /// <summary>Runs work after everything else in the current frame.</summary>
    public void AtEndOfFrame(Action work) => endOfFrame.Enqueue(work);

    /// <summary>
    /// Begins work that nobody awaits. It runs at once up to its first wait; a failure is logged, a cancellation is
    /// not.
    /// </summary>
    public void Start(Func<Task> work, [CallerMemberName] string caller = "")
    {
        using var scope = context.Enter();
        _ = Observe(work, caller);
    }

    public Task NextFrame(CancellationToken token = default) => Add(Elapsed, null, token);

    public Task Delay(int milliseconds, CancellationToken token = default) => Add(In(milliseconds), null, token);

    /// <summary>Waits until the condition holds, testing it now and then once a frame.</summary>
    public Task Until(Func<bool> condition, CancellationToken token = default) =>
        Add(TimeSpan.MaxValue, condition, token);

    /// <summary>Waits until the condition holds (true) or the time has run out (false).</summary>
    public Task<bool> Until(Func<bool> condition, int limitMilliseconds, CancellationToken token = default) =>
        Add(limitMilliseconds == Timeout.Infinite ? TimeSpan.MaxValue : In(limitMilliseconds), condition, token);

    /// <summary>
    /// Calls the action once after the delay, unless the token is cancelled or the timer disposed first.
    /// </summary>
    public IDisposable After(int milliseconds, Action action, CancellationToken token = default) =>
        Add(new LoopTimer(In(milliseconds), null, action, token));

    /// <summary>
    /// Calls the action after the first delay and then at every interval. Missed calls are not made up for.
    /// </summary>
    public IDisposable Every(
        int firstMilliseconds, int intervalMilliseconds, Action action, CancellationToken token = default) =>
        Add(new LoopTimer(In(firstMilliseconds), TimeSpan.FromMilliseconds(intervalMilliseconds), action, token));

    public IDisposable EachFrame(Action action, CancellationToken token = default) => Every(0, 0, action, token);

    private TimeSpan In(int milliseconds) => Elapsed + TimeSpan.FromMilliseconds(milliseconds);

    private Task<bool> Add(TimeSpan due, Func<bool>? condition, CancellationToken token)
    {
        if (token.IsCancellationRequested)
            return Task.FromCanceled<bool>(token);
        return condition?.Invoke() == true ? Task.FromResult(true) : Add(new AwaitedWait(due, condition, token)).Task;
    }

    private T Add<T>(T wait)
        where T : Wait
    {
        waits.Add(wait);
        return wait;
    }

    private void RunPosted()
    {
        if (posted.IsEmpty)
            return;

        // Work posted by this work belongs to the next frame, or a chain of posts could hold the frame for ever.
        for (var count = posted.Count; count > 0 && posted.TryDequeue(out var work); count--)
            Guarded(work);
    }

    private List<Wait> EndDueWaits(List<Wait> current)
    {
        var kept = 0;
        for (var i = 0; i < current.Count; i++)
        {
            var wait = current[i];
            try
            {
                if (wait.Poll(Elapsed))
                    continue;
            }
            catch (Exception failure)
            {
                Report(failure, "a timer");
            }

            if (kept != i)
                current[kept] = wait;
            kept++;
        }

        current.RemoveRange(kept, current.Count - kept);
        return current;
    }

    private async Task Observe(Func<Task> work, string caller)
    {
        try
        {
            await work();
        }
        catch (Exception failure)
        {
            Report(failure, caller);
        }
    }

    private void Guarded(Action work)
    {
        try
        {
            work();
        }
        catch (Exception failure)
        {
            Report(failure, "a frame");
        }
    }

    private void Report(Exception failure, string origin)
    {
        if (failure is not OperationCanceledException)
            log.LogError(failure, "Work started by {Origin} failed", origin);
    }
}
