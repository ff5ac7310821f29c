namespace Varlo.Rules;

/// <summary>
/// How a seat's fourteen cards become the hand that it starts the tricks with. The hand keeps the category of the
/// cards it was dealt: the computer rates its start by it, and reads the category of what it holds only once it
/// has answered a trick. The round records the category of the start hand.
/// </summary>
public static class StartHand
{
    /// <summary>The cards received at the exchange join the hand.</summary>
    public static void TakeUp(CardDeck hand, IEnumerable<Card> received)
    {
        foreach (var card in received)
            hand.AddCard(card);
        hand.SortCards();
        hand.PopulateBombs();
    }

    /// <summary>Splits the hand as the tricks begin, and returns the category for the round's record.</summary>
    public static string Analyze(CardDeck hand)
    {
        hand.Groups = hand.ToGroup();
        hand.PopulateBombs();
        hand.ContainsPhoenix = hand.Cards.Contains(Card.Phoenix);
        var category = hand.AssignCategory(
            out var straights, out var stairs, out var singles, out var combinations, comboFlags.excludeAces);
        (hand.Straights, hand.Stairs, hand.Singles, hand.NumberOfCombinations) =
            (straights, stairs, singles, combinations);
        return category;
    }
}
