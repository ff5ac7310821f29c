using System.Collections.Frozen;

namespace Varlo.Rules;

/// <summary>The card table, its text forms, and the order of combinations.</summary>
public static class CardFunctions
{
    public const string allCardIds = "654321XWVUTSRQPONMLKJIHGFEDCBAzyxwvutsrqponmlkjihgfedcba";
    public const string allCardSingleChars = "DPAAAAKKKKQQQQJJJJTTTT999988887777666655554444333322221H";
    public const string allColors = "RGBS";
    public const string specialCards = "DP1H";

    public const char dragonId = '6';
    public const char phoenixId = '5';
    public const char mahjongId = 'b';
    public const char dogId = 'a';

    /// <summary>The 56 cards, strongest first.</summary>
    public static IReadOnlyList<Card> allCards { get; } = allCardIds.Select(MakeCard).ToArray();

    public static FrozenDictionary<char, Card> getCard { get; } = allCards.ToFrozenDictionary(card => card.Id);

    private static readonly FrozenDictionary<string, Card> CardsByName = allCards.ToFrozenDictionary(card => card.Name);

    /// <exception cref="FormatException">A character is no card id.</exception>
    public static List<Card> cardIdsToList(string cardIds) => [.. cardIds.Select(id => CardOf(id, cardIds))];

    public static Card? findCardByName(string name) => CardsByName.GetValueOrDefault(name);

    /// <summary>Turns card ids into rank letters and keeps the brackets around bombs.</summary>
    public static string toReadable(string cardIds) =>
        string.Concat(cardIds.Select(id => id is '[' or ']' ? id : CardOf(id, cardIds).SingleChar));

    public static string toCardNames(IEnumerable<Card> cards) => string.Join(' ', cards);

    public static List<Card>[] initializeCardListArray(int size) =>
        [.. Enumerable.Range(0, size).Select(_ => new List<Card>())];

    /// <summary>Deals all cards: lists 0 to 3 are the seats' first eight, lists 4 to 7 their other six.</summary>
    public static List<Card>[] shuffle(IReadOnlyList<Player> players, Random rand) => Dealer.Deal(players, rand);

    /// <summary>The code and value of the cards as a combination. A full house is sorted on the way.</summary>
    public static string getCombination(List<Card> cards, out int value)
    {
        var code = new CardShape(cards).Classify(out value);
        if (code == CombinationCode.FullHouse)
            cards.SortCards();
        else if (code == CombinationCode.Invalid)
            value = cards.MinValue();
        return code;
    }

    public static bool isValidCombination(List<Card> cards, out string combination, out int value) =>
        (combination = getCombination(cards, out value)) != CombinationCode.Invalid;

    /// <summary>Whether the cards beat a combination of that code and value.</summary>
    public static bool isHigherCombination(
        IReadOnlyList<Card> cards, string combination, int value, comboFlags checkBombs)
    {
        var shape = new CardShape(cards);
        if (shape.ValueAs(combination) > value)
            return true;
        if (checkBombs != comboFlags.includeBomb || !shape.IsBomb)
            return false;
        if (!CombinationCode.IsBomb(combination))
            return true;
        var length = CombinationCode.LengthOf(combination);
        return cards.Count > length || (cards.Count == length && shape.Lowest > value);
    }

    private static Card CardOf(char id, string text) =>
        getCard.GetValueOrDefault(id) ?? throw new FormatException($"'{id}' in \"{text}\" is no card id.");

    private static Card MakeCard(char id, int offset) => id switch
    {
        dragonId => Card.Dragon,
        phoenixId => Card.Phoenix,
        mahjongId => Card.Mahjong,
        dogId => Card.Dog,
        _ => new Card(offset, id, allCardSingleChars[offset]),
    };
}
