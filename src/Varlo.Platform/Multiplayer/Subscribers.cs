using Microsoft.Extensions.Logging;

namespace Varlo.Platform.Multiplayer;

/// <summary>
/// Who wants to hear of the room. One subscriber's failure is logged and keeps nothing from the others.
/// </summary>
internal sealed class Subscribers(ILogger log)
{
    private readonly List<IRoomListener> listeners = [];
    private readonly Dictionary<string, Action<RoomCall>> handlers = [];

    // A buffered call is meant for latecomers, and a device can be late to a scene as well as to a room.
    private readonly List<RoomCall> unheard = [];

    public void Add(IRoomListener listener, CancellationToken lifetime)
    {
        listeners.Add(listener);
        lifetime.Register(() => listeners.Remove(listener));
    }

    public void Add(string method, Action<RoomCall> handler, CancellationToken lifetime)
    {
        handlers[method] = handler;
        lifetime.Register(() =>
        {
            // The next scene may have put its own handler in this one's place already.
            if (ReferenceEquals(handlers.GetValueOrDefault(method), handler))
                handlers.Remove(method);
        });

        var missed = unheard.FindAll(call => call.Method == method);
        unheard.RemoveAll(call => call.Method == method);
        missed.ForEach(call => Run(call, isBuffered: true));
    }

    public void Tell(Action<IRoomListener> news)
    {
        foreach (var listener in listeners.ToArray())
        {
            if (listeners.Contains(listener))
                Guarded(news, listener);
        }
    }

    public void Run(RoomCall call, bool isBuffered)
    {
        if (handlers.TryGetValue(call.Method, out var handler))
            Guarded(handler, call);
        else if (isBuffered)
            Keep(call);
    }

    public void ForgetUnheardCalls() => unheard.Clear();

    private void Keep(RoomCall call)
    {
        const int MostKept = 64;
        if (unheard.Count < MostKept)
            unheard.Add(call);
    }

    private void Guarded<T>(Action<T> action, T argument)
    {
        try
        {
            action(argument);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            log.LogError(failure, "A room callback failed");
        }
    }
}
