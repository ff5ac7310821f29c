namespace Varlo.Game.Messaging;

/// <summary>
/// What this device has heard each seat say in its own voice: a repeat by anybody else is believed only of that.
/// </summary>
public sealed class SpokenWords
{
    // Far more than a round's commands, as the command list keeps them.
    private const int Remembered = 2048;

    private readonly Dictionary<string, string> heard = [];
    private readonly Queue<string> order = [];
    private readonly HashSet<int> handedToComputer = [];

    /// <summary>The command has come from its seat's own device, or from the master where it speaks for the seat.</summary>
    internal void Heard(RpcInfo command)
    {
        if (heard.TryAdd(command.RpcId, command.Value))
            order.Enqueue(command.RpcId);
        if (order.Count > Remembered)
            heard.Remove(order.Dequeue());
    }

    /// <summary>The command was put aside unheard: a repeat of it is believed no more than one never said.</summary>
    internal void Forget(RpcInfo command) => heard.Remove(command.RpcId);

    /// <summary>A repeat must say what its seat said.</summary>
    internal bool WasHeard(RpcInfo command) => heard.GetValueOrDefault(command.RpcId) == command.Value;

    /// <summary>
    /// The master has said that it plays the seat. Its next commands for the seat can pass the door before the
    /// handler of that word has marked the seat.
    /// </summary>
    internal void HandedToComputer(int seat) => handedToComputer.Add(seat);

    internal bool IsHandedToComputer(int seat) => handedToComputer.Contains(seat);

    /// <summary>A restart gives every seat back to its player.</summary>
    public void GiveSeatsBack() => handedToComputer.Clear();
}
