using System.Globalization;
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>Marks the running round as thrown away, which ends all its loops and waits.</summary>
internal sealed class RoundDiscard(
    GameLoop loop, LiveTable table, TableMessaging messaging, UserInput screen, StateComparison comparison,
    ITableCore core)
{
    private const int NoticeMilliseconds = 10_000;

    // Every device waits for a move, or for the answers to the grand call, from the same moment, give or take its way
    // there; by this time each has found the word overdue (an honest device sends either once its player's time is up),
    // and a discard heard now is the one that its own wait would have called for a moment later.
    private static readonly TimeSpan Overdue =
        TimeSpan.FromMilliseconds(TableTimes.mSecondsDrawWaitTime + (TableTimes.mSecondsBeforeAiTakesOver / 2));

    // Enough for the last trick's meeting to be confirmed and the trick taken; short of the master's patience with a
    // seat that has not come to the restart.
    private const int RoundEndLimit = 3000;

    private static readonly Command RepeatedDiscard = Commands.DiscardRound with { SendOnDiscardRound = true };

    /// <summary>The room in which this device sent the discard that it is restarting for, and when.</summary>
    private (JoinedRoom? Room, TimeSpan At)? ownDiscard;

    /// <summary>The seat whose discard this device followed last.</summary>
    public int StartedBy { get; private set; }

    /// <summary>
    /// The seats that called for the running discard themselves. When several found the round broken at once, it was
    /// not the doing of the one that was heard first.
    /// </summary>
    private readonly HashSet<int> callers = [];

    /// <summary>No other seat has called for the running discard.</summary>
    public bool IsOneSeatsAlone => callers.Count <= 1;

    /// <summary>
    /// The seat whose own words broke the round, as this device found, until the discard has been counted. Every
    /// device finds it alike, whichever seat's call for the discard came first.
    /// </summary>
    public int? BrokenBy { get; private set; }

    private bool isCounted;

    /// <summary>When the leader of a restart was last heard calling the seats that are not ready.</summary>
    public TimeSpan LastRepeated { get; private set; }

    /// <summary>
    /// This device's discard went out while it was out of its room, or just before it found its line broken, and no
    /// restart has been heard of since: it may have reached nobody.
    /// </summary>
    public bool MayBeUnheard => ownDiscard is var (room, at)
        && messaging.Seats.InRoom && messaging.Seats.Room != room && LastRepeated < at;

    /// <summary>This device is out of its room and has heard of no restart since its own discard went out.</summary>
    public bool IsUnheardYet => ownDiscard is not null && !messaging.Seats.InRoom;

    private VarloRound Round => table.Round;

    private DiagnosticsLog Log => messaging.Log;

    /// <summary>
    /// The discard names the seat, so that the others count it alike where they could not find it themselves, as a
    /// meeting that only the master was told of. They believe that of the master alone.
    /// </summary>
    public void launchDiscardRound(string msg, int brokenBy)
    {
        if (!Round.DiscardRound || !isCounted)
            BrokenBy ??= brokenBy;
        Launch($"{msg} (player {brokenBy})", $"{brokenBy}");
    }

    /// <summary>The running discard has been counted against the seat that it was due to.</summary>
    public void Counted() => (BrokenBy, isCounted) = (null, true);

    public void launchDiscardRound(string msg) => Launch(msg, "");

    private void Launch(string msg, string breaker)
    {
        Log.Debug2($"DiscardRound initiated: {msg}", LogLevel.Error);
        if (Round.DiscardRound)
            return;

        // Not held back until a lost connection is back: the callers count on the round ending here at once. The
        // restart sends the discard again once this device is back in its room.
        loop.Start(() => messaging.Sender.AllPlayersRun(Commands.DiscardRound with { InternetCheck = false }, breaker));
    }

    public async Task DiscardRound(RpcInfo rpc)
    {
        if (rpc.RunOnDiscard)
            LastRepeated = loop.Elapsed;
        if (table.Seats[rpc.SenderId].IsAI)
        {
            if (!Round.DiscardRound)
                Log.Debug2($"DiscardRound from player {rpc.SenderId} cancelled who is AI", LogLevel.Warning);
            return;
        }

        await LetTheRoundEnd();
        if (Round.DiscardRound)
        {
            if (!rpc.RunOnDiscard)
                callers.Add(rpc.SenderId);
            if (!isCounted && NamedBreaker(rpc) is > 0 and var named)
                BrokenBy ??= named;
            return;
        }

        callers.Clear();
        callers.Add(rpc.SenderId);
        isCounted = false;
        if (NamedBreaker(rpc) is > 0 and var breaker)
            BrokenBy ??= breaker;
        else if (core.Owed.OverdueMove(Overdue) is > 0 and var debtor)
            BrokenBy ??= debtor;
        else if (core.Owed.OverdueAnswer(Overdue) is > 0 and var silent)
            BrokenBy ??= silent;
        else if (core.Owed.OverdueChoice() is > 0 and var chooser)
            BrokenBy ??= chooser;

        (Round.DiscardRound, Round.RoundIsFinished, Round.GetDrawTakeTrickInProgress) = (true, true, false);
        StartedBy = rpc.SenderId;
        ownDiscard = rpc.IsLocal && !rpc.RunOnDiscard ? (messaging.Seats.Room, loop.Elapsed) : null;
        loop.Start(comparison.collectInformation);
        Log.Debug2($"DiscardRound initiated from player {rpc.SenderId}", LogLevel.Error);
        Log.Debug2("Following WaitFlags are set:");
        foreach (var flag in messaging.Flags.Raised)
            Log.Debug2($"   {flag}");
        Round.clearAllWaitFlags();
        messaging.syncpointList.Clear();

        await screen.Display.CleanUI();
        screen.Tooltips.Show(Tips.DiscardRound, "Sorry", NoticeMilliseconds);
        if (messaging.Seats.IsMaster)
            await messaging.Sender.AllPlayersRun(Commands.WriteDebugInfo);
    }

    /// <summary>
    /// The seat that the master names as the one that broke the round, in its own discard or as it repeats one that it
    /// has counted against a seat; 0 for none.
    /// </summary>
    private int NamedBreaker(RpcInfo rpc) =>
        rpc is { IsLocal: false, IsResend: false }
        && messaging.Seats.HoldsMaster(table.Seats[rpc.SenderId])
        && int.TryParse(rpc.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var seat)
        && seat is >= 1 and <= Seats.Count
            ? seat
            : 0;

    /// <summary>
    /// Once a round is decided on this device, the others may have met for its last trick and stored it before they
    /// heard of the discard: this device takes the trick and scores the round too, if that comes soon, so that the
    /// round is stored on every seat or on none.
    /// </summary>
    private Task LetTheRoundEnd() =>
        Round is { RoundIsFinished: true, DiscardRound: false } && Round.PlayStep != PlaySteps.RoundEnd
            ? loop.Until(
                () => Round.PlayStep == PlaySteps.RoundEnd || Round.DiscardRound || !Round.RoundIsFinished,
                RoundEndLimit,
                table.ctDestroy)
            : Task.CompletedTask;

    /// <summary>Tells the others of the discard once more, now that this device is back in its room.</summary>
    public Task SendAgain()
    {
        ownDiscard = null;
        Log.Debug2("DiscardRound sent again after the connection was lost", LogLevel.Warning);
        return messaging.Sender.AllPlayersRun(RepeatedDiscard);
    }

    public void Forget() => ownDiscard = null;
}
