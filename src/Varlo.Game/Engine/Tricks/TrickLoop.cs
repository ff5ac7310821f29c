/*
 * Plays a round trick by trick until it is finished or discarded, and scores it only if it was not
 * discarded. Each trick starts with a lead from Turns; a Dog then goes to PassTheLead, any other
 * lead to PlayOut, and both return the player who leads next. The state lies in table.Round and
 * table.Trick, which other steps change during the awaits, so DiscardRound is tested again after
 * many of them.
 */
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>The tricks of a round, from the first lead to the round's score.</summary>
public sealed class TrickLoop(
    LiveTable table, GameLoop loop, TableMessaging messaging, UserInput screen, Turns turns, Wish wish,
    DragonGift dragon, BombWindow bombWindow, ComputerSeats computer)
{
    private const int DogToPartnerMilliseconds = 1000;
    private const int PauseMilliseconds = 1000;
    private const int ResultMilliseconds = 5000;

    private VarloRound Round => table.Round;

    private Trick Trick => table.Trick;

    public async Task PlayRound(Player beginner)
    {
        // Turns.Lead reads this delay before a lead that this device makes for another seat or a
        // computer, so it is set before the first trick.
        Round.Delay = table.DelayAI;
        while (!Round.RoundIsFinished && !Round.DiscardRound)
        {
            messaging.Log.Debug2("PlayRound while Loop");
            screen.Rings.MarkActivePlayer(beginner);
            await turns.Lead(beginner);
            // A discarded round may have left the trick without a lead, so Challenge is read only
            // after this test.
            if (!Round.DiscardRound)
                beginner = await (Trick.Challenge.Contains(Card.Dog) ? PassTheLead(beginner) : PlayOut(beginner));
        }

        if (!Round.DiscardRound)
            await Finish();
    }

    /// <summary>
    /// Nobody answers the Dog: it hands the lead to the partner, or to the next seat that still plays.
    /// </summary>
    private async Task<Player> PassTheLead(Player leader)
    {
        var partner = table.Seats[leader.PartnerId];
        // If the Dog ended the round, nobody takes the trick: it is only logged, and the returned
        // partner never leads, because the loop in PlayRound stops.
        if (Round.RoundIsFinished)
        {
            Trick.Log();
            return partner;
        }

        screen.Buttons.SetButtons(ButtonSteps.NotMyTurn);
        var recipient = WithCards(partner);
        await SendDogTo(partner, DogToPartnerMilliseconds);
        // With the partner out of cards, the Dog travels twice: first to the partner, then on to
        // the seat that receives the lead.
        if (recipient != partner)
            await SendDogTo(recipient, TableTimes.AnimationTime);
        await Take(recipient);
        computer.AdjustRoleForEachAI(RoundEvent.TakeTrick, recipient.PlayerId);
        return recipient;
    }

    private async Task<Player> PlayOut(Player leader)
    {
        // The wish must be settled before the first reply, since the legality of the replies
        // depends on it.
        if (Trick.Challenge.Contains(Card.Mahjong) && !Round.RoundIsFinished)
            await wish.Make(leader);
        await turns.GoAroundTheTable(allowBombInterrupt: true);
        if (!Round.RoundIsFinished && !Round.DiscardRound && await bombWindow.Open())
            await turns.GoAroundTheTable(allowBombInterrupt: false);

        screen.Buttons.DisplayOwnBombs(allowBomb: false);
        // Round number and count of past tricks tell this meeting from those of other tricks:
        // round 3 with 5 tricks in its history gives "3_5".
        await messaging.Sync.Synchronize(
            new Syncpoint(S_Points.TakeTrick, $"{Round.RoundNumber}_{Round.TricksHistory.Count}"));
        var owner = Trick.Owner!;
        if (owner.NumberOfCards > 0 && !Round.DiscardRound)
            screen.Rings.MarkActivePlayer(owner);
        // The Dragon's owner chooses who takes the trick, but the lead is still worked out from
        // the owner, not from the taker.
        var taker = !Round.DiscardRound && Trick.Challenge.Contains(Card.Dragon) ? await dragon.Make(owner) : owner;
        if (Round.DiscardRound)
            return owner;

        await Take(taker);
        owner.NumberOfCards = Math.Max(0, owner.NumberOfCards);
        var next = Round.RoundIsFinished ? owner : WithCards(owner);
        Trick.SetCurrentPlayer(next);
        computer.AdjustRoleForEachAI(RoundEvent.TakeTrick, owner.PlayerId);
        return next;
    }

    /// <summary>
    /// A player without cards cannot lead, so the lead moves on to the next one.
    /// </summary>
    private Player WithCards(Player player) => player.NumberOfCards > 0 ? player : player.GetNextPlayer(table.Seats);

    private Task SendDogTo(Player seat, int milliseconds)
    {
        var place = screen.Layout.GetPositionOfFirstCard(seat.PlayerId, [Card.Dog], playcard: true, out _, 1);
        return screen.Motion.MoveCardOnTable(Card.Dog, place, 0, milliseconds, rotationIsRelative: true);
    }

    /// <summary>
    /// The trick is credited before its cards are moved away. If the round is discarded during that
    /// animation, the display, the estimates and the log are left alone.
    /// </summary>
    private async Task Take(Player receiver)
    {
        Trick.Take(receiver);
        await screen.Motion.RemoveCardsFromTable(Trick.CardsOnTable, TableObjects.WonCards(receiver.TablePosition));
        if (Round.DiscardRound)
            return;
        messaging.Log.Debug2($"Player {Trick.Owner!.PlayerId} takes trick");
        screen.Display.SetText(TableObjects.CenteredInfo, table.IsThereABet());
        if (Trick.Combination == CombinationCode.Single)
        {
            // Only a trick of singles leads to a new estimate, made for every player.
            foreach (var player in table.players)
                player.Probability.LowSingleMakesTrick = table.KI.checkLowSingle(player);
        }

        Trick.Log();
    }

    private async Task Finish()
    {
        await loop.Delay(PauseMilliseconds, table.ctDestroy);
        // The round can still be discarded during the pause, and must then not be scored.
        if (Round.DiscardRound)
            return;
        Round.PlayStep = PlaySteps.RoundEnd;
        // Scoring comes before the tooltip, which shows both teams' results, this device's own
        // team first.
        Round.Score();
        var own = table.Seats.GetTeamById(table.me.TeamId);
        var other = table.Seats.GetTeamById(own.OpponentId);
        screen.Tooltips.Show(
            Tips.RoundResult, own.RoundResult, other.RoundResult, Tips.RoundHeader, Round.RoundNumber,
            ResultMilliseconds);
        await loop.Delay(PauseMilliseconds, table.ctDestroy);
        Round.Type = VarloRoundType.Regular;
    }
}
