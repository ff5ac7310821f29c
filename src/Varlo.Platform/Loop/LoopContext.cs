namespace Varlo.Platform.Loop;

/// <summary>Brings the continuation of every await in game code back to its loop.</summary>
internal sealed class LoopContext(GameLoop loop) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => loop.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Nothing may block on the loop.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes this the thread's context until the scope ends; several loops may share one thread.</summary>
    public Scope Enter()
    {
        var scope = new Scope(Current);
        SetSynchronizationContext(this);
        return scope;
    }

    internal readonly struct Scope(SynchronizationContext? outer) : IDisposable
    {
        public void Dispose() => SetSynchronizationContext(outer);
    }
}
