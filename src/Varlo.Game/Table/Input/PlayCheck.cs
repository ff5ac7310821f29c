using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>What the local player's hand may do with the trick on the table.</summary>
/// <param name="wish">The wished value that stands, or 0.</param>
public sealed class PlayCheck(CardDeck hand, Trick trick, int wish)
{
    private const int FourOfAKind = 4;

    public bool IsLead => trick.Challenge.Count == 0;

    public List<List<Card>> LegalReplies(out bool mustServeWish) =>
        hand.GetAllPossibleDraws(trick.Combination, trick.CombinationValue, wish, out mustServeWish);

    /// <summary>The one of the <see cref="ButtonSteps"/> that offers the replies that the hand has.</summary>
    public string ReplyStep() =>
        LegalReplies(out var mustServeWish).Count == 0 ? ButtonSteps.NoDraw
        : mustServeWish ? ButtonSteps.MahjongDraw
        : ButtonSteps.CanDraw;

    /// <summary>Whether the cards open or beat the trick, the wish aside.</summary>
    public bool Fits(List<Card> cards) => cards.Count > 0 && cards.TrueForAll(hand.Cards.Contains) && (IsLead
        ? cards.IsValidCombination(out _, out _)
        : cards.IsHigherCombination(trick.Combination, trick.CombinationValue));

    public bool IsWinningBomb(List<Card> cards) => cards.IsBomb() && Fits(cards);

    public bool BreaksWish(List<Card> cards)
    {
        if (wish == 0 || HoldsWish(cards))
            return false;
        return IsLead
            ? HoldsWish(hand.Cards)
            : !cards.IsBomb() && LegalReplies(out var mustServeWish).Count > 0 && mustServeWish;
    }

    /// <summary>The bomb that the bomb button plays; none if no bomb of the hand beats the trick.</summary>
    public List<Card>? ChooseBomb()
    {
        var usual = UsualBomb();
        return IsWinningBomb(usual) ? usual : FirstWinningBomb()?.Sorted();
    }

    public List<Card>? FirstWinningBomb() => hand.GetAllPossibleBombs(FourOfAKind, 0).Find(IsWinningBomb);

    /// <summary>All bomb cards; of two bombs the higher four of a kind, or the straight bomb beside it.</summary>
    private List<Card> UsualBomb()
    {
        var cards = hand.Bombs.Sorted();
        var highestFour = cards.GroupBy(card => card.Value).FirstOrDefault(same => same.Count() == FourOfAKind);
        if (highestFour is null || cards.Count < 2 * FourOfAKind)
            return cards;
        return cards.Count == 2 * FourOfAKind ? [.. highestFour] : [.. cards.Except(highestFour)];
    }

    private bool HoldsWish(List<Card> cards) => cards.Exists(card => card.Value == wish);
}
