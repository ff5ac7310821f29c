/*
 * Splits an analysed hand into the list of plays that the lead, bomb and reply rules then rate.
 * The category string tells which kinds to look for. Bombs, straights and stairs are read from the
 * whole deck, while full houses, triples and pairs come out of a second deck that shrinks with
 * each find. Whatever that deck still holds at the end becomes single cards, so the order of the
 * steps decides which shape a card ends up in.
 */
using Varlo.Rules;

namespace Varlo.Ai;

/// <summary>
/// The combinations that the computer player means to play a hand in: bombs, straights, stairs, full houses, triples,
/// pairs, singles. It is a plan, not a proof: entries can overlap, and a left-over one may be no combination.
/// </summary>
internal static class HandPartition
{
    private const int LongestSingleStraight = 9;
    private const int LongestSingleStair = 6;
    private const int TwoBombs = 8;
    private const int MostFullHouses = 2;

    /// <param name="deck">A hand that knows its bombs and has been analysed.</param>
    public static List<List<Card>> getListOfCombos(CardDeck deck)
    {
        List<List<Card>> combos = [];
        var category = deck.Category;
        if (Holds(category, HandCategory.Bombs))
            AddBombs(deck, combos);
        if (Holds(category, HandCategory.Straights))
            AddStraights(deck, combos);
        if (Holds(category, HandCategory.Stairs))
            AddStairs(deck, combos);

        // The steps above do not remove what they find, so a card can be in both a bomb and a
        // straight. From here on a card is used only once.
        var rest = new CardDeck(deck.Cards);
        foreach (var combo in combos)
            combo.ForEach(rest.RemoveCard);

        // Full houses use up triples and pairs, so the category is renewed after one is taken.
        // Otherwise the old one stands and may still promise sets that the runs have broken, which
        // is why TakeSet counts again.
        if (TakeFullHouses(rest, combos))
            category = rest.AssignCategory();
        for (var value = 2; value <= CardValue.Ace && Holds(category, HandCategory.Triples); value++)
            TakeSet(rest, value, 3, combos);
        var hasPairs = Holds(category, HandCategory.HighPairs) || Holds(category, HandCategory.LowPairs);
        for (var value = CardValue.Ace; value >= 2 && hasPairs; value--)
            TakeSet(rest, value, 2, combos);
        foreach (var card in rest.Cards)
            combos.Add([card]);
        return combos;
    }

    private static bool Holds(string category, int place) => category[place] != '0';

    private static void AddBombs(CardDeck deck, List<List<Card>> combos)
    {
        // The last index needs at least one bomb, which the category check before the call
        // provides. Eight bomb cards, such as two fours of a kind, add the first bomb listed as
        // well.
        var bombs = deck.GetAllPossibleBombs(0, 0);
        combos.Add(bombs[^1]);
        if (deck.Bombs.Count >= TwoBombs)
            combos.Add([.. bombs[0]]);
    }

    private static void AddStraights(CardDeck deck, List<List<Card>> combos)
    {
        if (deck.Straights.Count <= LongestSingleStraight)
        {
            combos.Add([.. deck.Straights]);
            return;
        }

        var first = deck.FindMaxStraight(CombinationCode.ShortestStraight, 0, comboFlags.includeAces);
        combos.Add(first);
        // The top value of the first straight is the lower bound for the second search. Its result
        // is dropped when it is empty or when the first straight already has ten cards or more.
        var second = deck.FindMaxStraight(CombinationCode.ShortestStraight, first.MaxValue(), comboFlags.includeAces);
        if (first.Count <= LongestSingleStraight && second.Count > 0)
            combos.Add(second);
    }

    private static void AddStairs(CardDeck deck, List<List<Card>> combos)
    {
        if (deck.Stairs.Count <= LongestSingleStair)
        {
            combos.Add([.. deck.Stairs]);
            return;
        }

        var first = LongestStair(deck);
        combos.Add(first);
        if (first.Count >= deck.Stairs.Count)
            return;

        // Ten stair cards whose longest stairs are four and four give three entries, the last
        // being the two cards left over, whatever they form.
        var others = new CardDeck(deck.Stairs.Except(first));
        var second = LongestStair(others);
        combos.Add(second);
        others.RemoveCards(second);
        if (others.Count() > 0)
            combos.Add(others.Cards);
    }

    private static List<Card> LongestStair(CardDeck deck) =>
        deck.FindMaxStair(CombinationCode.ShortestStair, CardValue.Mahjong, comboFlags.includeAces);

    private static bool TakeFullHouses(CardDeck rest, List<List<Card>> combos)
    {
        var taken = 0;
        // Each house leaves the deck before the next search, so two houses never share a card.
        for (; taken < MostFullHouses && rest.FindAllFullhouses(CardValue.Mahjong) is [var house, ..]; taken++)
        {
            combos.Add(house);
            rest.RemoveCards(house);
        }

        return taken > 0;
    }

    private static void TakeSet(CardDeck rest, int value, int size, List<List<Card>> combos)
    {
        // The count must match exactly: four of a value still here fit neither the triples nor the
        // pairs and end as four singles.
        if (rest.Groups[value] != size)
            return;
        combos.Add(rest.FindCardsByValue(value));
        rest.RemoveCardsByValue(value);
    }
}
