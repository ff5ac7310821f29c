namespace Varlo.Rules;

/// <summary>The two text forms of a hand: ids with the bombs in front in brackets, and names between blanks.</summary>
internal static class HandText
{
    /// <param name="markedBombs">The bombs in brackets; null for the name form, which cannot mark any.</param>
    public static List<Card> Read(string text, out List<Card>? markedBombs)
    {
        if (text.Contains(' '))
        {
            markedBombs = null;
            return [.. text.Split(' ').Where(name => name.Length is 1 or 2).Select(name => Named(name, text))];
        }

        markedBombs = [];
        if (!text.StartsWith('['))
            return CardFunctions.cardIdsToList(text);

        var end = text.IndexOf(']');
        if (end < 0)
            throw new FormatException($"The bombs in \"{text}\" have no closing bracket.");
        markedBombs = CardFunctions.cardIdsToList(text[1..end]);
        return [.. markedBombs, .. CardFunctions.cardIdsToList(text[(end + 1)..])];
    }

    public static string Write(CardDeck deck, bool readable) =>
        deck.Bombs.Count == 0
            ? SomeCard.Spell(deck.Cards, readable)
            : $"[{SomeCard.Spell(deck.Bombs, readable)}]{SomeCard.Spell([.. deck.Cards.Except(deck.Bombs)], readable)}";

    private static Card Named(string name, string text) =>
        CardFunctions.findCardByName(name.ToLowerInvariant())
        ?? throw new FormatException($"\"{name}\" in \"{text}\" names no card.");
}
