using System.Collections;
using Varlo.Game.Engine;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>The records of the table's latest commands, oldest first.</summary>
public sealed class CommandList(LiveTable table, CommandClock clock, DiagnosticsLog log) : IReadOnlyList<RPC>
{
    private const int Capacity = 28;

    // What the list may hold of records that are still needed; only a flood of them comes near it.
    private const int Ceiling = 4 * Capacity;

    // The commands whose records the seats meet on once all have sent theirs.
    private static readonly string[] MetOn =
    [
        Commands.LayDownExchangeCards.Name, Commands.TakeExchangeCards.Name, Commands.GrandVarloAnswer.Name,
        Commands.SetMahjongRequest.Name,
    ];

    // Far more than a round's commands: a late copy must not count as new because its record has left the list.
    private const int RememberedIds = 2048;

    private readonly List<RPC> records = [];
    private readonly HashSet<string> takenIds = [];
    private readonly Queue<string> takenOrder = [];

    public int Count => records.Count;

    public RPC this[int index] => records[index];

    public RPC? findRPC(string rpcId) => records.FindLast(record => record.RpcId == rpcId);

    public RPC? FindNewest(Predicate<RPC> matches) => records.FindLast(matches);

    /// <summary>
    /// Whether this device has taken such a command of the seat, and the seats have not met after it yet.
    /// </summary>
    public bool HasOpen(Command command, int senderId) => records.Exists(record =>
        record.IsOpen && record.SenderId == senderId && record.Command == command.Name);

    /// <summary>The same for a command that the table needs once, whichever seat has sent it.</summary>
    public bool HasOpen(Command command) => table.players.Any(sender => HasOpen(command, sender.PlayerId));

    /// <summary>
    /// Whether a master has named the seat's bomb here. Only a master's naming is played; the bomber's own goes round
    /// the table through the master.
    /// </summary>
    public bool HasMastersNaming(int bomberId) => records.Exists(record =>
        record.IsOpen && record.SenderId == bomberId && IsMastersNaming(record));

    internal static bool IsMastersNaming(RPC record) =>
        record.Command == Commands.BombInterruptSelected.Name && record.Origin.FromMasterclient;

    /// <summary>
    /// A command that this device has taken and does not act on: the seats meet on nothing after it, and no seat owes
    /// anything for it.
    /// </summary>
    internal void SetAside(RpcInfo command)
    {
        if (findRPC(command.RpcId) is not { } record)
            return;
        record.Play = null;
        SetCompletelyDone(record);
    }

    /// <summary>
    /// The move that this device has taken, and a seat's push, answer or wish until the seats have met after all of
    /// them: the meeting counts on the newest of a seat's, or on one at which this seat has arrived.
    /// </summary>
    private bool IsToBeMetOn(RPC record) =>
        (record.IsHeld && !record.CompletelyDone)
        || (record.IsOpen && MetOn.Contains(record.Command)
            && (record.IsSynchronized(table.me.PlayerId)
                || records.FindLast(other => other.Command == record.Command && other.SenderId == record.SenderId) == record));

    /// <summary>Keeps the record of the move that this device has taken until the seats have met on it, or lets it go.</summary>
    internal void Hold(RpcInfo command, bool isHeld)
    {
        if (findRPC(command.RpcId) is { } record)
            record.IsHeld = isHeld;
    }

    /// <summary>For a command after which the seats do not meet.</summary>
    public void SetCompletelyDone(RpcInfo command)
    {
        if (findRPC(command.RpcId) is { } record)
            SetCompletelyDone(record);
    }

    /// <param name="maker">The seat whose call made the record; the sender's, unless another seat's announcement did.</param>
    internal RPC AddSynchronizeOnly(int senderId, string command, string value, int maker = 0)
    {
        var timestamp = clock.NextTimestamp();
        var origin = new RpcInfo { Command = command, SenderId = senderId, Value = value, Timestamp = timestamp };
        var record = new RPC(origin, table.players, synchronizeOnly: true)
        {
            IsTaken = true,
            Maker = maker == 0 ? senderId : maker,
        };
        log.Debug2($"New RPC {record.RpcId} (SynchronizeOnly)");
        Add(record);
        return record;
    }

    internal void SetCompletelyDone(RPC record)
    {
        record.SetCompletelyDone();
        log.Debug2($"SetCompletelyDone RPC {record.RpcId}");
    }

    /// <summary>Drops the records. Copies of their commands are still known as such.</summary>
    public void Clear() => records.Clear();

    public IEnumerator<RPC> GetEnumerator() => records.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal bool WasTaken(string rpcId) => takenIds.Contains(rpcId);

    internal void MarkTaken(string rpcId)
    {
        if (takenIds.Add(rpcId))
            takenOrder.Enqueue(rpcId);
        if (takenOrder.Count > RememberedIds)
            takenIds.Remove(takenOrder.Dequeue());
    }

    /// <summary>Forgets a command altogether, so that a later copy of it is new.</summary>
    internal void Withdraw(RPC record)
    {
        record.IsWithdrawn = true;
        records.Remove(record);
        takenIds.Remove(record.RpcId);
    }

    /// <summary>The record of a command that this device acts on.</summary>
    internal RPC Take(RpcInfo command)
    {
        var record = FindOrAdd(command);
        if (!record.IsTaken && record.Value != command.Value)
        {
            log.Debug2($"RPC {record.RpcId} was acknowledged with another value", LogLevel.Warning);
            record.TakeFromSender(command);
            record.Play = PlayOf(record);
        }

        if (!record.IsTaken)
            record.Maker = AnswerAllowance.CallerOf(command);
        record.IsTaken = true;
        return record;
    }

    /// <param name="maker">The seat whose call brings the command; its caller's, unless an acknowledgement does.</param>
    internal RPC FindOrAdd(RpcInfo command, int maker = 0)
    {
        if (findRPC(command.RpcId) is { } known)
            return known;

        var record = new RPC(command, table.players, synchronizeOnly: false)
        {
            Maker = maker == 0 ? AnswerAllowance.CallerOf(command) : maker,
        };
        record.Play = PlayOf(record);
        log.Debug2($"New RPC {record.RpcId}");
        Add(record);
        return record;
    }

    /// <summary>
    /// Beyond the list's capacity, the seat that made the most records loses its oldest one that is no longer needed,
    /// so that a seat's flood pushes out its own records and not those that the others meet on. The new record stays,
    /// as its caller is about to use it. Only beyond the ceiling does a needed one go, so a flood of those costs memory
    /// up to there and no further.
    /// </summary>
    private void Add(RPC record)
    {
        records.Add(record);
        while (records.Count > Capacity)
        {
            var candidates = records.Where(candidate => candidate != record && !IsNeeded(candidate)).ToList();
            if (candidates.Count == 0)
            {
                if (records.Count <= Ceiling)
                    return;
                candidates = records[..^1];
            }

            var made = records.CountBy(known => known.Maker).ToDictionary();
            var flooder = candidates.MaxBy(candidate => made[candidate.Maker])!.Maker;
            var dropped = candidates.First(candidate => candidate.Maker == flooder);
            records.Remove(dropped);
            log.Debug2($"RPC {dropped.RpcId} of player {flooder} leaves the list");
        }
    }

    /// <summary>
    /// A record that a handler still waits on, or the acknowledgements that would end the wait find nothing; one that
    /// the seats are yet to meet on, however many commands come before the meeting; one at which this seat waits for
    /// the others; and the latest confirmation, with which a seat answers a latecomer.
    /// </summary>
    private bool IsNeeded(RPC record) =>
        record.IsAwaited || IsToBeMetOn(record)
        || (record.IsSynchronized(table.me.PlayerId) && !record.GotSynchronizeOK)
        || (record.IsTaken && record.Command == Commands.SynchronizationOK.Name
            && records.FindLast(other => other.IsTaken && other.Command == Commands.SynchronizationOK.Name) == record);

    private static Syncpoint? PlayOf(RPC record)
    {
        if (record.Command == Commands.GetDraw.Name)
            return Syncpoint.AfterPlay(record.SenderId, CardFunctions.cardIdsToList(record.Value));
        if (!IsMastersNaming(record))
            return null;

        var (bomberId, cards) = BombSelection.Of(record.Origin);
        return Syncpoint.AfterPlay(bomberId, CardFunctions.cardIdsToList(cards));
    }
}
