/*
 * Passes each question about a seat to one KI, which is built on the same round and trick objects
 * as the strategy, so answers follow the state of play when they are asked for. With returns a
 * factory, so each round gets its own KI while the score table is shared.
 */
using Varlo.Ai;
using Varlo.Rules;

namespace Varlo.SelfPlay;

/// <summary>The game's computer player, asked as the table asks it.</summary>
public sealed class ComputerStrategy(KI ki, VarloRound round, Trick trick) : IStrategy
{
    public static StrategyFactory With(CategoryScores table) =>
        (round, trick, random) => new ComputerStrategy(new KI(round, trick, random, () => table), round, trick);

    public bool CallsGrand(Player seat) => ki.checkCallingGV(seat.PlayerId) == Bets.GrandVarlo;

    public List<Card> Push(Player seat) => ki.exchangeCards(seat.PlayerId);

    public List<Card> Lead(Player seat, out bool callsSmall) =>
        ki.findInitialDraw(seat, round.MahjongRequest, out callsSmall);

    public List<Card> Reply(Player seat, out bool callsSmall)
    {
        var cards = ki.NextDraw(seat, bombsOnly: false);
        // A pass has no cards, so it can't carry a call; the KI is asked about the call after it
        // has chosen the play.
        callsSmall = cards.Count > 0 && ki.CallsWithFirstPlay(seat);
        return cards;
    }

    public List<Card> BombOutOfTurn(Player seat) => ki.NextDraw(seat, bombsOnly: true);

    public int Wish(Player seat) => ki.setMahjongRequest(seat.PlayerId);

    public int DragonRecipient(Player seat) => ki.setDragonRecipient(seat.PlayerId);

    public void Learn(Player seat, RoundEvent happening, int playerId)
    {
        // Reads the trick that was just taken, so the event has to arrive before the trick is
        // reset.
        if (happening == RoundEvent.TakeTrick && trick.Combination == CombinationCode.Single)
            seat.Probability.LowSingleMakesTrick = ki.checkLowSingle(seat);
        ki.adjustRole(seat, happening, playerId);
    }
}
