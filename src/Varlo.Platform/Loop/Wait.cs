namespace Varlo.Platform.Loop;

/// <summary>Something that the loop looks at once a frame.</summary>
internal abstract class Wait
{
    /// <summary>Acts if the moment has come, and tells whether the loop can forget this wait.</summary>
    public abstract bool Poll(TimeSpan now);
}

/// <summary>
/// A wait for a condition or a moment, whichever comes first. Its task tells whether it was the condition.
/// </summary>
internal sealed class AwaitedWait(TimeSpan due, Func<bool>? condition, CancellationToken token) : Wait
{
    // Continuations run inline, inside the frame, which is what keeps their order fixed.
    private readonly TaskCompletionSource<bool> completion = new();

    public Task<bool> Task => completion.Task;

    public override bool Poll(TimeSpan now)
    {
        if (token.IsCancellationRequested)
            return completion.TrySetCanceled(token);

        bool holds;
        try
        {
            holds = condition is not null && condition();
        }
        catch (Exception failure)
        {
            return completion.TrySetException(failure);
        }

        return (holds || now >= due) && completion.TrySetResult(holds);
    }
}

/// <summary>A call made once or at an interval.</summary>
internal sealed class LoopTimer(TimeSpan due, TimeSpan? interval, Action action, CancellationToken token)
    : Wait, IDisposable
{
    private bool stopped;

    public override bool Poll(TimeSpan now)
    {
        if (stopped || token.IsCancellationRequested)
            return true;
        if (now < due)
            return false;

        if (interval is { } span)
            due = due + span > now ? due + span : now + span;
        else
            stopped = true;

        action();
        return stopped;
    }

    public void Dispose() => stopped = true;
}
