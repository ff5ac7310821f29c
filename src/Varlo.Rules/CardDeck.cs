namespace Varlo.Rules;

/// <summary>A hand: its cards, how many it holds of each value, its bombs, and its split into combinations.</summary>
public sealed class CardDeck
{
    public CardDeck()
        : this([])
    {
    }

    /// <summary>A sorted hand of these cards. Its bombs are not looked for.</summary>
    public CardDeck(IEnumerable<Card> copy)
    {
        Cards = copy.Sorted();
        Groups = ToGroup();
        ContainsPhoenix = Cards.Contains(Card.Phoenix);
    }

    /// <summary>Reads card ids with the bombs in front in brackets ("[4321]65"), or card names ("r5 gk p").</summary>
    /// <exception cref="FormatException">The text names something that is no card.</exception>
    public CardDeck(string? cardString)
        : this(HandText.Read(cardString ?? "", out var markedBombs))
    {
        if (markedBombs is null)
            PopulateBombs();
        else
            Bombs = markedBombs;
    }

    /// <summary>Cards held of each value, from the Mah Jong (index 1) to the Ace (index 14).</summary>
    public int[] Groups { get; set; }

    /// <summary>Strongest first, except after adding.</summary>
    public List<Card> Cards { get; init; }

    /// <summary>The cards of the straight bombs by suit, then those of the fours of a kind by value.</summary>
    public List<Card> Bombs { get; init; } = [];

    public List<Card> Straights { get; set; } = [];

    public List<Card> Stairs { get; set; } = [];

    /// <summary>The cards that the split left over, without the Dog and the Mah Jong.</summary>
    public List<Card> Singles { get; set; } = [];

    /// <summary>Empty until a caller has the hand analysed.</summary>
    public string Category { get; set; } = "";

    public int NumberOfCombinations { get; set; }

    /// <summary>Whether the searches may use the Phoenix.</summary>
    public bool ContainsPhoenix { get; set; }

    /// <summary>A sorted hand of these cards that knows its bombs.</summary>
    public static CardDeck WithBombs(IEnumerable<Card> cards)
    {
        var deck = new CardDeck(cards);
        deck.PopulateBombs();
        return deck;
    }

    /// <summary>A sorted hand of the cards that no bomb holds.</summary>
    public CardDeck WithoutBombs() => new(Cards.Except(Bombs));

    public int Count() => Cards.Count;

    public void SortCards() => Cards.SortCards();

    public int[] ToGroup() => Cards.ToGroup();

    /// <summary>Card ids, or rank letters when readable, with the bombs in front in brackets.</summary>
    public string Print(bool readable) => HandText.Write(this, readable);

    /// <summary>Adds the card unsorted. Whoever adds cards looks for the bombs again.</summary>
    public void AddCard(Card addThisCard)
    {
        if (!Cards.Contains(addThisCard))
            Append(addThisCard);
    }

    public void AddCards(IEnumerable<Card> moreCards)
    {
        foreach (var card in moreCards)
            Append(card);
    }

    /// <summary>Takes one card out; a bomb that loses it is looked for anew.</summary>
    public void RemoveCard(Card removeThisCard)
    {
        if (!Cards.Remove(removeThisCard))
            return;
        if (removeThisCard.IsRanked)
            Groups[removeThisCard.Value]--;
        else if (removeThisCard == Card.Phoenix)
            ContainsPhoenix = false;
        if (Bombs.Contains(removeThisCard))
            PopulateBombs();
    }

    /// <summary>Takes the cards out and looks for the bombs anew.</summary>
    public void RemoveCards(IReadOnlyList<Card> removeTheseCards)
    {
        Cards.RemoveCards(removeTheseCards);
        ContainsPhoenix &= Cards.Contains(Card.Phoenix);
        Groups = ToGroup();
        PopulateBombs();
    }

    public void RemoveCardsByValue(int value)
    {
        Cards.RemoveAll(card => card.Value == value);
        Groups[value] = 0;
    }

    public Card? FindCardByValue(int value, int offset) => Cards.FindCardByValue(value, offset);

    public List<Card> FindCardsByValue(int value) => Cards.FindCardsByValue(value, 4);

    /// <summary>
    /// The values from the Mah Jong up to the Ace that pass the filter, given each value and its count.
    /// </summary>
    public List<int> ValueGroupFilter(Func<int, int, bool> filter)
    {
        List<int> values = new(CardValue.Ace);
        for (var value = CardValue.Mahjong; value <= CardValue.Ace; value++)
        {
            if (filter(value, Groups[value]))
                values.Add(value);
        }

        return values;
    }

    public void PopulateBombs() => BombSearch.Populate(this);

    /// <summary>The bombs that beat a bomb of that length and value; with both 0, all of them.</summary>
    public List<List<Card>> GetAllPossibleBombs(int combinationLength, int combinationValue) =>
        BombSearch.Beating(this, combinationLength, combinationValue);

    /// <summary>The lowest straight of exactly that length that beats the value.</summary>
    public List<Card> FindHigherStraight(int len, int minValue) =>
        StraightSearch.findStraight(this, len, minValue, comboFlags.exactLength, comboFlags.includeAces);

    /// <summary>The lowest straight above the value, extended as far as it runs.</summary>
    public List<Card> FindMaxStraight(int len, int minValue, comboFlags inOrExcludeAce) =>
        StraightSearch.findStraight(
            this, Math.Max(len, CombinationCode.ShortestStraight), minValue, comboFlags.maximalLength, inOrExcludeAce);

    /// <summary>The lowest stair of exactly that many pairs that beats the value.</summary>
    public List<Card> FindHigherStair(int len, int minValue) =>
        StairSearch.findStair(this, len, minValue, comboFlags.exactLength, comboFlags.includeAces);

    /// <summary>The longer of the lowest stair above the value and the next one above that.</summary>
    public List<Card> FindMaxStair(int len, int minValue, comboFlags inOrExcludeAces)
    {
        var lower = StairSearch.findStair(this, len, minValue, comboFlags.maximalLength, inOrExcludeAces);
        if (lower.Count == 0)
            return lower;
        var upper = StairSearch.findStair(this, len, lower.MaxValue() + 1, comboFlags.maximalLength, inOrExcludeAces);
        return upper.Count > lower.Count ? upper : lower;
    }

    /// <summary>The full houses whose triple is above the value, those without the Phoenix first.</summary>
    public List<List<Card>> FindAllFullhouses(int minValue) => FullHouseSearch.Above(this, minValue);

    /// <summary>
    /// The plays that beat that code and value, weakest first and bombs last. When one of them serves the wish, the
    /// seat must play, and only those that serve it and the bombs are listed.
    /// </summary>
    public List<List<Card>> GetAllPossibleDraws(
        string combination, int combinationValue, int mahjongRequest, out bool mandatoryDraw) =>
        LegalPlays.Against(this, combination, combinationValue, mahjongRequest, out mandatoryDraw);

    /// <summary>
    /// The plays against these cards. The value is the caller's, since a Phoenix is worth what it was laid on.
    /// </summary>
    public List<List<Card>> GetAllPossibleDraws(
        List<Card> challenge, int combinationValue, int mahjongRequest, out bool mandatoryDraw)
    {
        mandatoryDraw = false;
        return challenge.IsValidCombination(out var combination, out _)
            ? GetAllPossibleDraws(combination, combinationValue, mahjongRequest, out mandatoryDraw)
            : [];
    }

    /// <summary>Splits the hand into combinations and returns its category. Nothing is stored on the hand.</summary>
    public string AssignCategory(
        out List<Card> straights,
        out List<Card> stairs,
        out List<Card> singles,
        out int numberOfCombinations,
        comboFlags aces)
    {
        var split = new HandSplit(this, aces);
        (straights, stairs, singles, numberOfCombinations) =
            (split.Straights, split.Stairs, split.Singles, split.NumberOfCombinations);
        return split.Category;
    }

    /// <summary>
    /// Splits the hand, keeping Aces apart, stores all that the split found, and returns the category.
    /// </summary>
    public string AssignCategory()
    {
        Category = AssignCategory(
            out var straights, out var stairs, out var singles, out var combinations, comboFlags.excludeAces);
        (Straights, Stairs, Singles, NumberOfCombinations) = (straights, stairs, singles, combinations);
        return Category;
    }

    /// <summary>The lead that sheds the most cards while it spares the bombs; empty for a hand without cards.</summary>
    public List<Card> FindCombinationWithMostCards() => DrawTip.For(this);

    /// <summary>The card of that value after skipping <paramref name="offset"/> of them, or else the Phoenix.</summary>
    internal Card CardOrPhoenix(int value, int offset) => FindCardByValue(value, offset) ?? Card.Phoenix;

    private void Append(Card card)
    {
        Cards.Add(card);
        if (card.IsRanked)
            Groups[card.Value]++;
        else if (card == Card.Phoenix)
            ContainsPhoenix = true;
    }
}
