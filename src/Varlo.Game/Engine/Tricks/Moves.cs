using System.Globalization;
using Varlo.Game.Assets;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>
/// A move's road to the trick: sent by its seat's device, stored by all, met at, checked and applied.
/// </summary>
public sealed class Moves(
    GameLoop loop, LiveTable table, TableMessaging messaging, UserInput screen, CardPlay cardPlay, BombRequests bombs,
    ITableCore core)
{
    /// <summary>When this device began to wait for the move of the seat whose turn it is.</summary>
    private TimeSpan dueSince = TimeSpan.MaxValue;

    private VarloRound Round => table.Round;

    private Trick Trick => table.Trick;

    private Draw Draw => table.Draw;

    private DiagnosticsLog Log => messaging.Log;

    /// <summary>The previous move is forgotten, so that it can never be applied a second time.</summary>
    public void Expect()
    {
        Draw.Reset();
        Round.setWaitFlag(WaitFor.GotDraw);
    }

    public Task Send(Player player, List<Card> cards)
    {
        // The seat recovery may have moved for the seat meanwhile.
        if (!Round.hasWaitFlag(WaitFor.GotDraw) || Round.GetDrawTakeTrickInProgress)
            return Task.CompletedTask;
        bombs.AreWelcome = false;
        return messaging.Sender.AllPlayersRun(Commands.GetDraw, cards.Sorted(), player.PlayerId);
    }

    public async Task GetDraw(RpcInfo rpc)
    {
        // Left unacknowledged, the move comes again, by when this seat will be waiting for it.
        if (Round.GetDrawTakeTrickInProgress || !Round.hasWaitFlag(WaitFor.GotDraw))
        {
            Log.Debug2("GetDraw exit, because GetDrawTakeTrickInProgress", LogLevel.Warning);
            return;
        }

        // Every device waits at this turn with the same trick and hands, so all refuse the same moves: one out of the
        // seat's turn, or of cards that it does not hold or may not play, was never its to make.
        var cards = CardFunctions.cardIdsToList(rpc.Value).Sorted();
        if (!IsLegal(table.Seats[rpc.SenderId], cards, isBomb: false))
        {
            Log.Debug2($"GetDraw from player {rpc.SenderId} dropped: '{cards.ToSingle()}' is not a move it may make", LogLevel.Warning);
            messaging.RPCs.SetCompletelyDone(rpc);
            return;
        }

        Round.GetDrawTakeTrickInProgress = true;
        var isVoid = (await messaging.Acks.SendAndWaitForAcknowledge(rpc)).Discard;
        messaging.RPCs.Hold(rpc, isHeld: !isVoid);
        var meetsRequest = Round.PlayStep == PlaySteps.BombInterrupt;
        if (isVoid || await bombs.WaitForVerdicts() || Round.DiscardRound)
        {
            Round.GetDrawTakeTrickInProgress = false;
            messaging.RPCs.Hold(rpc, isHeld: false);
            Log.Debug2($"GetDraw exit, because {(isVoid ? "rpc.Info.Discard" : "BombInterrupt")}", LogLevel.Warning);
            return;
        }

        if (meetsRequest)
            Log.Debug2("GetDraw resumed, BombInterrupt suspended");
        Draw.CurrentDraw(rpc.SenderId, cards, isBomb: false);
        Log.Debug2($"GetDraw received: {rpc.SenderId}, {Draw.PlayedCards.ToSingle()}");
        Round.clearWaitFlag(WaitFor.GotDraw);
        Log.Debug2("DrawObject filled");

        // The move may be one that was made in this player's place, who is then asked no longer.
        if (Round.hasWaitFlag(WaitFor.UserInput))
            Round.clearWaitFlag(WaitFor.UserInput);
    }

    /// <summary>Ends when a move has been stored, a bomb admitted or the round discarded.</summary>
    public async Task WaitForDraw()
    {
        dueSince = loop.Elapsed;
        try
        {
            if (await messaging.Flags.WaitUntilCleared(WaitFor.GotDraw, TableTimes.mSecondsDrawWaitTime))
                return;
            Log.Debug2("Wait for GotDraw: Time exceeded", LogLevel.Warning);
            await messaging.Timeouts.HandleWaitTimeout(WaitFor.GotDraw, () => OverdueSeat(TimeSpan.Zero));
        }
        finally
        {
            dueSince = TimeSpan.MaxValue;
        }
    }

    /// <summary>
    /// The seat whose own move this device has waited for at least this long, and nothing else: it is the seat's turn,
    /// no move of it has come, no request to bomb is open, the seat is a player's, and every seat, this one included,
    /// has been in touch all the while. 0 for none. An honest device sends a move in its player's place well before
    /// the others give up on it; one that was cut off meanwhile may not have been heard.
    /// </summary>
    public int OverdueSeat(TimeSpan waited) =>
        Round.hasWaitFlag(WaitFor.GotDraw) && !Round.GetDrawTakeTrickInProgress && bombs.AreSettled
        && Round.PlayStep == PlaySteps.TrickByTrick && dueSince != TimeSpan.MaxValue
        && loop.Elapsed - dueSince >= waited && !table.singleplayerMode
        && messaging.Recovery.MillisecondsUndisturbed >= (loop.Elapsed - dueSince).TotalMilliseconds
        && Trick.CurrentPlayer is { IsAI: false, NotResponding: false } player && player != table.me
            ? player.PlayerId
            : 0;

    public async Task MeetAndApply()
    {
        bombs.AreWelcome = false;
        if (!Round.DiscardRound && Draw.PlayerId == 0)
            core.launchDiscardRound("Draw is empty after a long time");
        await messaging.Sync.Synchronize(Syncpoint.AfterPlay(Draw.PlayerId, Draw.PlayedCards));
        if (!Round.DiscardRound)
            await HandleDraw();
    }

    private async Task HandleDraw()
    {
        Round.GetDrawTakeTrickInProgress = false;
        var (player, cards) = (table.Seats[Draw.PlayerId], Draw.PlayedCards);
        cardPlay.TakeBackUnplayedCards(except: cards);
        if (!IsLegal(player, cards, Draw.BombInterrupt))
        {
            core.launchDiscardRound($"Player {player.PlayerId} may not play '{cards.ToSingle()}'");
            return;
        }

        if (cards.Count == 0)
        {
            Trick.Pass(player.PlayerId);
            return;
        }

        if (Trick.Participants.Length == 0)
            Trick.InitialDraw(player.PlayerId, cards);
        else
            Trick.Overtrump(player.PlayerId, cards);
        PlayEffects(cards);
        await cardPlay.PlayCards(player.PlayerId, cards, drawIsConfirmed: true);
        Log.Debug2($"Player {player.PlayerId} plays {cards.ToSingle()}. Now {player.NumberOfCards} cards.");
        CheckAndClearMahjongRequest(cards);
        var points = Trick.CardPoints.ToString(CultureInfo.InvariantCulture);
        screen.Display.SetText(TableObjects.CenteredInfo, Trick.CardPoints == 0 ? table.IsThereABet() : points);
    }

    private bool IsLegal(Player player, List<Card> cards, bool isBomb)
    {
        var check = table.CheckOf(player);
        if (player != Trick.CurrentPlayer || cards.Distinct().Count() != cards.Count)
            return false;
        if (isBomb)
            return check.IsWinningBomb(cards);
        return (cards.Count == 0 ? !check.IsLead : check.Fits(cards)) && !check.BreaksWish(cards);
    }

    private void PlayEffects(List<Card> cards)
    {
        if (cards.Contains(Card.Dog))
        {
            screen.Sounds.sound(Sounds.Dog);
        }
        else if (cards.Contains(Card.Dragon))
        {
            screen.Sounds.sound(Sounds.Dragon);
        }
        else if (cards.IsBomb() && !Draw.BombInterrupt && Trick.Participants.Length > 1)
        {
            screen.Display.Explode();
            screen.Sounds.sound(Sounds.Bomb);
        }
    }

    private void CheckAndClearMahjongRequest(List<Card> cards)
    {
        if (Round.MahjongRequest == 0 || cards.Contains(Card.Mahjong) || !cards.fulfillsMahjong(Round.MahjongRequest))
            return;
        Round.MahjongRequest = 0;
        screen.Display.HideWish();
        Trick.ModifyLastHistoryEntry("1");
    }
}
