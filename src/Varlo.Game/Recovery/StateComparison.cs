using System.Text.Json;
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>The outcome of a comparison.</summary>
/// <param name="msg">Empty when this seat stands where the others do.</param>
/// <param name="Own">With <paramref name="Others"/>, present when all have answered and the others agree.</param>
/// <param name="Lone">The one other device that answered, when there was none to compare it with.</param>
internal sealed record Comparison(
    string msg, StateSummary? Own = null, StateSummary? Others = null, Player? Lone = null);

/// <summary>Asks every seat where it stands, and finds out whether this one is the odd one out.</summary>
internal sealed class StateComparison(GameLoop loop, LiveTable table, TableMessaging messaging)
{
    private const int AnswerLimit = 2500;

    private readonly List<CurrentState> running = [];

    // A seat asks where the others stand after a pause, a rejoin, a discard or a wait that ran out; a seat that asks
    // far more often would have this device spend its own allowance of the relay on the answers.
    private readonly AnswerAllowance answers = new(loop);

    private VarloRound Round => table.Round;

    private DiagnosticsLog Log => messaging.Log;

    public Task SendCurrentState(RpcInfo rpc)
    {
        if (!rpc.IsLocal && !answers.TrySpend(rpc))
            return Task.CompletedTask;

        var summary = new StateSummary(
            $"{Round.CurrentSyncPoint}",
            table.Trick.CurrentPlayer?.PlayerId ?? 0,
            table.Draw.PlayerId,
            table.Draw.PlayedCards.Sorted().ToIds(),
            Round.MahjongRequest,
            string.Join(',', messaging.Flags.Raised.Where(flag => flag != WaitFor.UserInput)));
        return messaging.Sender.SpecificPlayerRuns(
            Commands.ReceiveCurrentState, rpc.SenderId, JsonSerializer.Serialize(summary));
    }

    public void ReceiveCurrentState(RpcInfo rpc)
    {
        foreach (var state in running)
            state.SetReceived(rpc.SenderId - 1, JsonSerializer.Deserialize<StateSummary>(rpc.Value)!);
    }

    public async Task<Comparison> collectInformation()
    {
        var state = new CurrentState(table.players);
        running.Add(state);
        await messaging.Sender.AllPlayersRun(Commands.SendCurrentState);
        await loop.Until(() => state.IsComplete || Round.DiscardRound, AnswerLimit, table.ctDestroy);
        running.Remove(state);
        if (state.IsComplete)
            return Compare(state);
        Log.Debug2($"collectInfo: missing info from client {state.GotInfo}", LogLevel.Warning);
        return new Comparison($"missing info from client {state.GotInfo}");
    }

    /// <summary>Whether the flag was this seat's alone, and it has taken up the others' position instead.</summary>
    public async Task<bool> checkWrongWaitflag(WaitFor waitFlag)
    {
        var name = waitFlag.ToString();
        if (await collectInformation() is not { Own: { } own, Others: { } others } comparison
            || own.syncPoint == others.syncPoint || own.waitFlags == others.waitFlags || !own.waitFlags.Contains(name)
            || own.syncPoint != $"{Round.CurrentSyncPoint}" || !Round.hasWaitFlag(waitFlag))
        {
            return false;
        }

        if (comparison.Lone is { } speaker && !IsItsToSay(speaker, waitFlag, others))
        {
            Log.Debug2($"checkWrongWaitflag: player {speaker.PlayerId} alone reports {others.syncPoint}", LogLevel.Warning);
            if (IsMadeUp(speaker, waitFlag, others))
                messaging.Recovery.launchDiscardRound(
                    $"Player {speaker.PlayerId} reports a move that it did not make", speaker.PlayerId);
            return false;
        }

        Round.WaitFlag[(int)waitFlag] = false;
        Round.CurrentSyncPoint =
            Syncpoint.GetSyncpointFromString(others.syncPoint, messaging.Recovery.launchDiscardRound);
        table.Trick.CurrentPlayer = others.currentPlayer == 0 ? null : table.Seats[others.currentPlayer];
        table.Draw.CurrentDraw(others.lastPlayer, CardFunctions.cardIdsToList(others.lastDraw).Sorted(), isBomb: false);
        Log.Debug2($"checkWrongWaitflag: Waitflag {name} is cleared");
        return true;
    }

    /// <summary>
    /// With no third device to bear it out, one device's report is taken up only where it tells of its own word: the
    /// seat on turn here has made the move that the report names, and the report's device makes that seat's moves,
    /// its own or, while it is the master, the computer's.
    /// </summary>
    private bool IsItsToSay(Player speaker, WaitFor waitFlag, StateSummary others) =>
        waitFlag == WaitFor.GotDraw && table.Trick.CurrentPlayer is { } onTurn
        && others.lastPlayer == onTurn.PlayerId && others.currentPlayer == onTurn.PlayerId
        && others.syncPoint == $"{Syncpoint.AfterPlay(onTurn.PlayerId, CardFunctions.cardIdsToList(others.lastDraw))}"
        && (onTurn == speaker || (IsComputers(onTurn) && messaging.Seats.HoldsMaster(speaker)));

    /// <summary>
    /// The report names a move of a seat whose moves its device never makes: this seat's own, or the computer's from a
    /// device that has not been the master. A device that lags behind names the move that was made last, whose cards
    /// are played here; while a move is awaited, its seat is no longer on turn, but while a wish, say, is awaited, the
    /// seat that made the last move may be on turn still.
    /// </summary>
    private bool IsMadeUp(Player speaker, WaitFor waitFlag, StateSummary others)
    {
        if (others.lastPlayer == 0 || table.Seats[others.lastPlayer] is not { } mover || mover == speaker)
            return false;
        var isOwnSeat = mover == table.me && !table.me.IsAI;
        if (!isOwnSeat && (!IsComputers(mover) || messaging.Seats.HasBeenMaster(speaker)))
            return false;

        var cards = CardFunctions.cardIdsToList(others.lastDraw);
        return (waitFlag == WaitFor.GotDraw && mover == table.Trick.CurrentPlayer)
            || (cards.Count > 0 && cards.TrueForAll(mover.HandCards.Cards.Contains));
    }

    private bool IsComputers(Player seat) =>
        seat != table.me && (seat.IsAI || messaging.Words.IsHandedToComputer(seat.PlayerId));

    private Comparison Compare(CurrentState state)
    {
        var asked = table.players.Where(player => player != table.me && !player.IsAI).ToList();
        var others = asked.Select(player => state[player]);
        if (state[table.me] is not { } own || others.Distinct().ToList() is not [{ } reference, .. var dissenting])
        {
            Log.Debug2("Error in function collectInformation:\nThere are no two seats to compare", LogLevel.Error);
            return new Comparison("collectInformation failed");
        }

        if (dissenting.Count > 0)
        {
            Log.Debug2("collectInfo: Other 3 clients have different state", LogLevel.Warning);
            return new Comparison("Other clients have different state");
        }

        Log.Debug2("collectInfo: Other 3 clients agree in states");
        var msg = "";
        foreach (var ((name, mine), (_, theirs)) in own.Attributes().Zip(reference.Attributes()))
        {
            if (mine == theirs)
                continue;
            Log.Debug2($"My {name} '{mine}' is different from other clients: '{theirs}'", LogLevel.Warning);
            msg += $"{name} ";
        }

        if (msg.Length == 0)
            Log.Debug2("collectInfo: All 4 clients have identical states");
        return new Comparison(msg, own, reference, asked is [var lone] ? lone : null);
    }
}
