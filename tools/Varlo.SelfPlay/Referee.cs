/*
 * Checks an answer against the seat's hand, the trick and the open wish, then returns it or throws
 * IllegalMoveException. The card checks each work out their own condition and leave the test of
 * ownership and the error text to Judge. They read the hand as it stands, so they must run before
 * the play takes the cards out of it.
 */
using Varlo.Rules;

namespace Varlo.SelfPlay;

public sealed class IllegalMoveException(string message) : Exception(message);

/// <summary>
/// Lets a strategy's answer through when the rules allow it, and otherwise ends the round with an exception.
/// </summary>
internal sealed class Referee(VarloRound round, Trick trick)
{
    public List<Card> Push(Player seat, List<Card> cards) =>
        Judge(seat, "pushes", cards, cards.Count == VarloRound.CardsExchanged);

    public List<Card> Lead(Player seat, List<Card> cards)
    {
        var wish = round.MahjongRequest;
        // A lead may ignore the wish only when no card in the hand meets it.
        var honoursWish = cards.fulfillsMahjong(wish) || !seat.HandCards.Cards.fulfillsMahjong(wish);
        return Judge(seat, "leads", cards, cards.IsValidCombination(out _, out _) && honoursWish);
    }

    public List<Card> Reply(Player seat, List<Card> cards)
    {
        var wish = round.MahjongRequest;
        var mustServe = false;
        if (wish > 0)
            seat.HandCards.GetAllPossibleDraws(trick.Combination, trick.CombinationValue, wish, out mustServe);
        // With no wish open mustServe stays false and a pass is fine. Once it is true, only cards
        // that meet the wish or a bomb will do, and the bomb need not contain the wished card.
        var honoursWish = !mustServe || cards.fulfillsMahjong(wish) || cards.IsBomb();
        return Judge(seat, "answers", cards, (cards.Count == 0 || BeatsTrick(cards)) && honoursWish);
    }

    public List<Card> Bomb(Player seat, List<Card> cards) =>
        Judge(seat, "bombs with", cards, cards.Count == 0 || (cards.IsBomb() && BeatsTrick(cards)));

    /// <summary>
    /// Zero or less means no wish and comes back as 0, so -1 gives 0, while 1 or anything above the
    /// Ace throws.
    /// </summary>
    public static int Wish(Player seat, int value) =>
        value is <= 0 or (>= 2 and <= CardValue.Ace)
            ? Math.Max(value, 0)
            : throw new IllegalMoveException($"Seat {seat.PlayerId} wishes {value}.");

    /// <summary>
    /// The recipient must be an opponent who still has cards, so neither the partner nor the seat
    /// itself passes.
    /// </summary>
    public Player Gift(Player seat, int recipientId) =>
        (recipientId == seat.LeftOpponentId || recipientId == seat.RightOpponentId)
            && round.Seats[recipientId].NumberOfCards > 0
            ? round.Seats[recipientId]
            : throw new IllegalMoveException($"Seat {seat.PlayerId} gives the Dragon's trick to seat {recipientId}.");

    private bool BeatsTrick(List<Card> cards) => cards.IsHigherCombination(trick.Combination, trick.CombinationValue);

    /// <summary>
    /// Counts the hand's cards that occur in the answer. A card that is not held, or is named
    /// twice, leaves that count short: one held card named twice gives 1 against 2. An empty answer
    /// matches with 0.
    /// </summary>
    private List<Card> Judge(Player seat, string verb, List<Card> cards, bool isAllowed) =>
        isAllowed && seat.HandCards.Cards.Count(cards.Contains) == cards.Count
            ? cards
            : throw new IllegalMoveException(
                $"Seat {seat.PlayerId} {verb} [{CardFunctions.toCardNames(cards)}]"
                + $" from [{CardFunctions.toCardNames(seat.HandCards.Cards)}]"
                + $" on [{CardFunctions.toCardNames(trick.Challenge)}] with the wish {round.MahjongRequest}.");
}
