using Varlo.Platform.Loop;

namespace Varlo.Game.Messaging;

/// <summary>The table's handlers by command name. Each runs as work of its own, which nobody awaits.</summary>
public sealed class CommandRouter(GameLoop loop)
{
    private readonly Dictionary<string, Func<RpcInfo, Task>> handlers = [];
    private readonly Dictionary<string, Func<string, Task>> plainHandlers = [];

    /// <summary>
    /// Sees every acknowledged command before its handler, and answers true for one that it has dealt with.
    /// </summary>
    internal Func<RpcInfo, bool> DuplicateFilter { get; set; } = _ => false;

    public void Register(Command command, Func<RpcInfo, Task> handler) => handlers[command.Name] = handler;

    public void Register(Command command, Action<RpcInfo> handler) => Register(command, info =>
    {
        handler(info);
        return Task.CompletedTask;
    });

    /// <summary>For a remote call whose one text is no envelope.</summary>
    public void RegisterPlain(string name, Func<string, Task> handler) => plainHandlers[name] = handler;

    internal void Run(Command command, RpcInfo info)
    {
        if (command.IsAcknowledged && DuplicateFilter(info))
            return;
        if (handlers.TryGetValue(command.Name, out var handler))
            loop.Start(() => handler(info), command.Name);
    }

    internal void RunPlain(string name, string text)
    {
        if (plainHandlers.TryGetValue(name, out var handler))
            loop.Start(() => handler(text), name);
    }
}
