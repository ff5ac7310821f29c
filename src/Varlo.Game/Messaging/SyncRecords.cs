using Varlo.Game.Engine;
using Varlo.Rules;

namespace Varlo.Game.Messaging;

/// <summary>Which command record counts the arrivals at a sync point.</summary>
public sealed class SyncRecords(LiveTable table, CommandList rpcs, RecoveryLink recovery, DiagnosticsLog log)
{
    // Where all four seats send the command, they meet on the first seat's.
    private const int FirstSeat = 1;

    /// <summary>Reads a point's text; one that names no point discards the round.</summary>
    public Syncpoint Parse(string text) => Syncpoint.GetSyncpointFromString(text, recovery.Target.launchDiscardRound);

    /// <summary>
    /// Reads the point that a seat names in its own words; one that names no point discards the round, which counts
    /// against that seat. Only an arrival is surely the seat's own: the master confirms a meeting in any seat's name.
    /// </summary>
    public Syncpoint Parse(string text, RpcInfo speaker) =>
        speaker.IsLocal || speaker.IsResend || table.Seats[speaker.SenderId].IsAI
            ? Parse(text)
            : Syncpoint.GetSyncpointFromString(
                text, reason => recovery.Target.launchDiscardRound(reason, brokenBy: speaker.SenderId));

    /// <param name="announcer">The seat whose announcement of the point asks, if one does.</param>
    public RPC? findSyncRPC(Syncpoint point, bool launchDiscard, int announcer = 0)
    {
        var record = Search(point, announcer);
        if (record is not null)
            log.Debug2($"findSyncRPC({point}) belongs to {record.RpcId}");
        else if (launchDiscard)
            recovery.Target.launchDiscardRound($"findSyncRPC({point}) finds no corresponding RPC");
        return record;
    }

    /// <summary>Closes the records behind a point for good.</summary>
    internal void closeSyncRPC(Syncpoint point)
    {
        log.Debug2($"closeSyncRPC({point})");
        if (point.Point != S_Points.GetDraw)
            Close(record => record.Command == CommandOf(point.Point));
        else
            Close(record => point.Equals(record.Play));
    }

    internal void CloseConfirmations() => closeSyncRPC(new Syncpoint(S_Points.SynchronizationOK));

    private void Close(Predicate<RPC> belongs)
    {
        foreach (var record in rpcs)
        {
            if (record.IsOpen && belongs(record))
                rpcs.SetCompletelyDone(record);
        }
    }

    private RPC? Search(Syncpoint point, int announcer)
    {
        if (point.Point is S_Points.RoundReset)
            return OwnRecord(point.ToString(), table.me, announcer);
        if (point.Point is S_Points.TakeTrick)
            return OwnRecord(point.ToString(), table.Trick.Owner ?? table.me, announcer);

        // Two masters in turn may each have sent a computer seat's command, and the seats learn of the two in either
        // order. Each seat counts the meeting on the one at which it has arrived, so all count the same arrivals.
        var belongs = Matches(point);
        return rpcs.FindNewest(record => belongs(record) && IsMetHere(record)) ?? rpcs.FindNewest(belongs);
    }

    private static Predicate<RPC> Matches(Syncpoint point)
    {
        var command = CommandOf(point.Point);
        return point.Point switch
        {
            S_Points.BeforeExchange or S_Points.StartRound or S_Points.GVarloAnswers =>
                record => record.IsTaken && record.Command == command && record.SenderId == FirstSeat,
            S_Points.GetDraw => record => record.IsTaken && point.Equals(record.Play),
            _ => record => record.IsTaken && record.Command == command,
        };
    }

    private bool IsMetHere(RPC record) => record.IsSynchronized(table.me.PlayerId) && !record.GotSynchronizeOK;

    /// <summary>No command comes before these points, so whoever first mentions one makes its record.</summary>
    private RPC OwnRecord(string text, Player sender, int announcer) =>
        rpcs.FindNewest(record => record.Command == text)
        ?? rpcs.AddSynchronizeOnly(sender.PlayerId, text, "", announcer);

    private static string CommandOf(S_Points point) => point switch
    {
        S_Points.BeforeExchange => Commands.LayDownExchangeCards.Name,
        S_Points.StartRound => Commands.TakeExchangeCards.Name,
        S_Points.GVarloAnswers => Commands.GrandVarloAnswer.Name,
        S_Points.Mahjong => Commands.SetMahjongRequest.Name,
        _ => point.ToString(),
    };
}
