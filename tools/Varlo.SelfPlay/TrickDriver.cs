/*
 * Runs the tricks of a round until RoundIsFinished, each trick handing its next leader to the
 * following one. Answers come from the seat's strategy, pass through the referee and only then
 * reach Play, which updates the trick, the hands, the unknown cards and the wish. Round and trick
 * are shared with the strategies, so the order of these updates and of the announcements decides
 * what a strategy sees.
 */
using Varlo.Ai;
using Varlo.Rules;

namespace Varlo.SelfPlay;

/// <summary>Plays a round's tricks in the order of events that the table keeps.</summary>
internal sealed class TrickDriver(VarloRound round, Trick trick, Referee referee, Func<Player, IStrategy> strategyOf)
{
    private Seats Seats => round.Seats;

    private Player Owner => trick.Owner!;

    public void PlayAll()
    {
        // Strategies also hear the events that the trick itself raises. A second call on the same
        // trick would subscribe again and double them.
        trick.Happened += Announce;
        // The exchange must be over by now, as the Mahjong may have been pushed to another seat;
        // First throws if nobody holds it.
        var leader = Seats.Players.First(seat => seat.HandCards.Cards.Contains(Card.Mahjong));
        while (!round.RoundIsFinished)
            leader = PlayTrick(leader);
    }

    /// <summary>Returns the next leader.</summary>
    private Player PlayTrick(Player leader)
    {
        trick.Reset();
        var lead = referee.Lead(leader, strategyOf(leader).Lead(leader, out var calls));
        Play(leader, lead, calls);
        // The Dog gets no replies and earns no points: the lead goes straight to the partner, or
        // on from there if the partner is out.
        if (lead.Contains(Card.Dog))
        {
            var recipient = FirstWithCardsFrom(Seats[leader.PartnerId]);
            Announce(RoundEvent.TakeTrick, recipient.PlayerId);
            return recipient;
        }

        // The wish is set after the lead is played, so the check at the end of Play can't clear it
        // with that same lead.
        if (lead.Contains(Card.Mahjong) && !round.RoundIsFinished)
            round.MahjongRequest = Referee.Wish(leader, strategyOf(leader).Wish(leader));
        GoAroundTheTable();
        // Bombs out of turn are asked for once in a trick, after the replies have run dry; a bomb
        // opens a new round of replies.
        if (!round.RoundIsFinished && SomebodyBombs())
            GoAroundTheTable();
        // Also runs when the round has just finished, so the last trick's points are still
        // credited.
        return TakeTrick();
    }

    private void GoAroundTheTable()
    {
        // Owner is read afresh at each step, so a play moves the stopping point and the other
        // seats get another turn to answer it.
        for (var seat = Owner.GetNextPlayer(Seats);
            seat != Owner && !round.RoundIsFinished;
            seat = seat.GetNextPlayer(Seats))
        {
            if (referee.Reply(seat, strategyOf(seat).Reply(seat, out var calls)) is [_, ..] cards)
                Play(seat, cards, calls);
        }
    }

    private bool SomebodyBombs()
    {
        foreach (var seat in Seats.Players.Where(seat => seat.HandCards.Bombs.Count > 0))
        {
            if (referee.Bomb(seat, strategyOf(seat).BombOutOfTurn(seat)) is [_, ..] bomb)
            {
                Play(seat, bomb, callsSmall: false);
                return true;
            }
        }

        return false;
    }

    private Player TakeTrick()
    {
        var receiver = trick.Challenge.Contains(Card.Dragon)
            ? referee.Gift(Owner, strategyOf(Owner).DragonRecipient(Owner))
            : Owner;
        receiver.RoundPoints += trick.CardPoints;
        // Floors the count now that the trick is settled, so the lead can pass on from an owner
        // who went out.
        Owner.NumberOfCards = Math.Max(Owner.NumberOfCards, 0);
        // Names the owner even when the points of a Dragon's trick went to an opponent.
        Announce(RoundEvent.TakeTrick, Owner.PlayerId);
        return FirstWithCardsFrom(Owner);
    }

    private Player FirstWithCardsFrom(Player seat) => seat.NumberOfCards > 0 ? seat : seat.GetNextPlayer(Seats);

    private void Play(Player seat, List<Card> cards, bool callsSmall)
    {
        // The call is announced before the cards reach the trick or leave the hand.
        if (callsSmall)
            Call(seat);

        cards.SortCards();
        if (trick.Owner is null)
            trick.InitialDraw(seat.PlayerId, cards);
        else
            trick.Overtrump(seat.PlayerId, cards);

        seat.HandCards.RemoveCards(cards);
        seat.NumberOfCards = seat.HandCards.Count();
        if (seat.NumberOfCards == 0)
            GoOut(seat, cards);
        foreach (var watcher in Seats.Players)
            watcher.UnknownCards.RemoveCards(cards);
        if (cards.fulfillsMahjong(round.MahjongRequest))
            round.MahjongRequest = 0;
    }

    private void Call(Player caller)
    {
        caller.Bet = Bets.Varlo;
        foreach (var seat in Seats.Players)
            RoundFlags.AdjustRoundFlags(seat, caller);
        Announce(RoundEvent.VarloCalled, caller.PlayerId);
    }

    private void GoOut(Player finisher, List<Card> lastPlay)
    {
        // Replaces the zero set in Play, since a finisher may still win the trick with the last
        // cards; the Dog leaves no trick to win.
        finisher.NumberOfCards = lastPlay.Contains(Card.Dog) ? 0 : Player.StillOwnsTrick;
        // The count drops before it is subtracted: with four players in, 4 - 3 ranks the first
        // finisher 1, and the next gets 4 - 2 = 2.
        round.Ranking[finisher.Index] = Seats.Count - --round.NumberOfPlayers;
        // Ends at the third finisher, when one player is left, or earlier on a double win.
        round.RoundIsFinished = round.NumberOfPlayers < 2 || round.IsDoubleWinOf(finisher);
        foreach (var seat in Seats.Players)
            RoundFlags.AdjustRoundFlagsAtEnd(seat, finisher, round);
        Announce(RoundEvent.PlayerGoesOut, finisher.PlayerId);
    }

    private void Announce(RoundEvent happening, int playerId)
    {
        // Learn is called for each seat, so a strategy shared by partners hears an event once for
        // each of them.
        foreach (var seat in Seats.Players)
            strategyOf(seat).Learn(seat, happening, playerId);
    }
}
