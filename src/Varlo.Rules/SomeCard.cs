namespace Varlo.Rules;

/// <summary>The operations on a list of cards. "Sorted" always means strongest first.</summary>
public static class SomeCard
{
    public static void AddCard(this List<Card> cards, Card card) => cards.Add(card);

    public static void AddCards(this List<Card> cards, IEnumerable<Card> moreCards) => cards.AddRange(moreCards);

    /// <summary>Takes out the given cards; one that is not in the list is ignored.</summary>
    public static void RemoveCards(this List<Card> cards, IReadOnlyList<Card> removeThese)
    {
        // Backwards, so that a list can be taken out of itself.
        for (var i = removeThese.Count - 1; i >= 0; i--)
            cards.Remove(removeThese[i]);
    }

    public static void SortCards(this List<Card> cards)
    {
        // Lists are short and mostly in order already, which is where insertion is fastest.
        for (var next = 1; next < cards.Count; next++)
        {
            var card = cards[next];
            var place = next;
            for (; place > 0 && cards[place - 1].Offset > card.Offset; place--)
                cards[place] = cards[place - 1];
            if (place != next)
                cards[place] = card;
        }
    }

    /// <summary>A sorted copy.</summary>
    public static List<Card> Sorted(this IEnumerable<Card> cards)
    {
        List<Card> copy = [.. cards];
        copy.SortCards();
        return copy;
    }

    /// <summary>Refills the list with those of the other cards that are there.</summary>
    public static List<Card> Generate(this List<Card> cards, IEnumerable<Card?> others, bool sort)
    {
        var present = others.OfType<Card>().ToList();
        cards.Clear();
        cards.AddRange(present);
        if (sort)
            cards.SortCards();
        return cards;
    }

    public static List<Card> Generate(this List<Card> cards, Card card) => cards.Generate([card], sort: false);

    /// <summary>Refills the list from card ids or, when the text holds a blank, from card names.</summary>
    public static List<Card> Generate(this List<Card> cards, string cardText, bool sort) =>
        cardText.Contains(' ')
            ? cards.Generate(cardText.Split(' ').Select(CardFunctions.findCardByName), sort)
            : cards.Generate(CardFunctions.cardIdsToList(cardText), sort);

    public static string ToIds(this IReadOnlyList<Card> cards) => Spell(cards, readable: false);

    /// <summary>The rank letters.</summary>
    public static string ToSingle(this IReadOnlyList<Card> cards) => Spell(cards, readable: true);

    /// <summary>Ids, or rank letters when readable. Marked bombs come first, in brackets, and imply sorting.</summary>
    public static string Print(this IReadOnlyList<Card> cards, bool readable, bool markBomb, bool sort) =>
        markBomb ? CardDeck.WithBombs(cards).Print(readable) : Spell(sort ? cards.Sorted() : cards, readable);

    public static int[] ToValueArray(this IReadOnlyList<Card> cards) => [.. cards.Select(card => card.Value)];

    public static int GetCardPoints(this IReadOnlyList<Card> cards) => cards.Sum(card => card.CardPoints);

    /// <summary>How many cards there are of each value from the Mah Jong (index 1) to the Ace (index 14).</summary>
    public static int[] ToGroup(this IReadOnlyList<Card> cards)
    {
        var groups = new int[CardValue.Ace + 1];
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] is { IsRanked: true } card)
                groups[card.Value]++;
        }

        return groups;
    }

    /// <summary>The first card of that value after skipping <paramref name="offset"/> of them.</summary>
    public static Card? FindCardByValue(this IReadOnlyList<Card> cards, int value, int offset)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].Value == value && offset-- == 0)
                return cards[i];
        }

        return null;
    }

    public static List<Card> FindCardsByValue(this IReadOnlyList<Card> cards, int value, int maxCards)
    {
        List<Card> found = [];
        for (var i = 0; i < cards.Count && found.Count < maxCards; i++)
        {
            if (cards[i].Value == value)
                found.Add(cards[i]);
        }

        return found;
    }

    public static bool IsLonePhoenix(this IReadOnlyList<Card> cards) => cards.Count == 1 && cards[0] == Card.Phoenix;

    public static int MinValue(this IReadOnlyList<Card> cards)
    {
        if (cards.Count == 0)
            return CardValue.None;
        if (cards.IsLonePhoenix())
            return CardValue.LonePhoenix;
        var lowest = cards[0].Value;
        for (var i = 1; i < cards.Count; i++)
            lowest = Math.Min(lowest, cards[i].Value);
        return lowest;
    }

    /// <summary>The highest value; the Phoenix counts only when it is alone.</summary>
    public static int MaxValue(this IReadOnlyList<Card> cards)
    {
        if (cards.IsLonePhoenix())
            return CardValue.LonePhoenix;
        var highest = CardValue.None;
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] != Card.Phoenix)
                highest = Math.Max(highest, cards[i].Value);
        }

        return highest;
    }

    public static bool IsBomb(this IReadOnlyList<Card> cards) => cards.Count >= 4 && new CardShape(cards).IsBomb;

    /// <inheritdoc cref="CardFunctions.getCombination"/>
    public static string GetCombination(this List<Card> cards, out int value) =>
        CardFunctions.getCombination(cards, out value);

    public static bool IsValidCombination(this List<Card> cards, out string combination, out int value) =>
        CardFunctions.isValidCombination(cards, out combination, out value);

    public static bool IsCombinationType(this IReadOnlyList<Card> cards, string combination) =>
        combination != CombinationCode.Invalid && new CardShape(cards).Classify(out _) == combination;

    /// <summary>Whether the cards beat that code and value, bombs included.</summary>
    public static bool IsHigherCombination(this IReadOnlyList<Card> cards, string combination, int value) =>
        CardFunctions.isHigherCombination(cards, combination, value, comboFlags.includeBomb);

    /// <summary>Whether a card has the wished value.</summary>
    public static bool fulfillsMahjong(this IReadOnlyList<Card> cards, int mahjongRequest) =>
        mahjongRequest > 0 && cards.FindCardByValue(mahjongRequest, 0) is not null;

    /// <summary>
    /// The combination in the order in which it is shown: the Phoenix lies where the card it stands for would.
    /// </summary>
    public static List<Card> MovePhoenixToCombinationGap(this List<Card> combination) =>
        PhoenixPlace.Arrange(combination);

    internal static string Spell(IReadOnlyList<Card> cards, bool readable) =>
        string.Create(cards.Count, (cards, readable), static (text, state) =>
        {
            for (var i = 0; i < text.Length; i++)
                text[i] = state.readable ? state.cards[i].SingleChar : state.cards[i].Id;
        });
}
