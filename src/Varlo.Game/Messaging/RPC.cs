using System.Text.Json.Serialization;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>
/// One command as this device knows it: which seats have it, and how far their meeting after it has come.
/// </summary>
public sealed class RPC
{
    private readonly IReadOnlyList<Player> players;

    internal RPC(RpcInfo command, IReadOnlyList<Player> players, bool synchronizeOnly)
    {
        this.players = players;
        Origin = command;
        SynchronizeOnly = synchronizeOnly;
        foreach (var player in players)
        {
            if (player.IsAI)
                StopWaitingFor(player.PlayerId);
            if (synchronizeOnly || player.PlayerId == SenderId)
                AcknowledgedBy(player.PlayerId);
        }
    }

    public int SenderId => Origin.SenderId;

    public string RpcId => Origin.RpcId;

    public string Command => Origin.Command;

    public string Value => Origin.Value;

    public bool[] Acknowledge { get; } = new bool[Seats.Count];

    public bool Done => AllAckReceived();

    /// <summary>By seat: it has reached the command's sync point.</summary>
    public bool[] Synchronization { get; } = new bool[Seats.Count];

    /// <summary>This device has the master's confirmation of the sync point.</summary>
    public bool GotSynchronizeOK { get; internal set; }

    /// <summary>By seat: it has acknowledged that confirmation.</summary>
    public bool[] ClientsGotSynchronOK { get; } = new bool[Seats.Count];

    /// <summary>The record stands for a sync point or a confirmation, with no command behind it.</summary>
    public bool SynchronizeOnly { get; }

    /// <summary>Empty until this device, as the master, has confirmed the sync point.</summary>
    public string SynchronizeOkRpcId { get; internal set; } = "";

    public bool CompletelyDone { get; private set; }

    /// <summary>False while this device knows of the command only through other seats' acknowledgements.</summary>
    [JsonIgnore]
    public bool IsTaken { get; internal set; }

    /// <summary>This device has taken the command, and the seats have not met after it yet.</summary>
    [JsonIgnore]
    public bool IsOpen => IsTaken && !CompletelyDone;

    /// <summary>The command as it first came, which is what a resend repeats.</summary>
    internal RpcInfo Origin { get; private set; }

    /// <summary>For a play or a bomb, the point at which the seats meet after it.</summary>
    internal Syncpoint? Play { get; set; }

    internal bool IsWithdrawn { get; set; }

    /// <summary>A handler of this device waits until every seat has acknowledged the command.</summary>
    internal bool IsAwaited { get; set; }

    /// <summary>This device has taken the command as the move that the seats are to meet on next.</summary>
    internal bool IsHeld { get; set; }

    /// <summary>
    /// The seat whose call made the record: the command's caller, or the seat whose acknowledgement or announcement
    /// came first. A seat that floods the list pays for it with its own records.
    /// </summary>
    internal int Maker { get; set; }

    /// <summary>
    /// A record made from another seat's acknowledgement holds that seat's copy; the command as its sender gave it
    /// takes its place.
    /// </summary>
    internal void TakeFromSender(RpcInfo command) => Origin = command;

    public void AcknowledgedBy(int seat) => Acknowledge[seat - 1] = true;

    public bool IsAcknowledged(int seat) => Acknowledge[seat - 1];

    public void SynchronizedBy(int seat) => Synchronization[seat - 1] = true;

    public bool IsSynchronized(int seat) => Synchronization[seat - 1];

    public bool AllAckReceived() => AllHumans(Acknowledge);

    public bool AllSyncReceived() => AllHumans(Synchronization);

    public bool AllClientsSynchronOk() => AllHumans(ClientsGotSynchronOK);

    public string PrintSync() => Print(Synchronization);

    public string PrintSynchronOK() => Print(ClientsGotSynchronOK);

    /// <summary>Ends the wait for acknowledgements.</summary>
    public void Close() => Array.Fill(Acknowledge, true);

    /// <summary>Sets all marks of one seat.</summary>
    public void StopWaitingFor(int seat) =>
        Acknowledge[seat - 1] = Synchronization[seat - 1] = ClientsGotSynchronOK[seat - 1] = true;

    internal void SetCompletelyDone()
    {
        for (var seat = 1; seat <= Seats.Count; seat++)
            StopWaitingFor(seat);
        CompletelyDone = GotSynchronizeOK = true;
    }

    private static string Print(bool[] marks) => string.Concat(marks.Select(mark => mark ? 'x' : '-'));

    // A seat that the computer took over after the record was made will never set its marks.
    private bool AllHumans(bool[] marks)
    {
        for (var i = 0; i < Seats.Count; i++)
        {
            if (!marks[i] && !players[i].IsAI)
                return false;
        }

        return true;
    }
}
