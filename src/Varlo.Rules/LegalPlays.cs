/*
 * Answers which plays beat a trick, given its combination code and value. Against picks the search
 * that suits the code, adds bombs, and finally applies the wish. Singles and Sets compare values
 * directly, while Runs calls one of the deck's finders repeatedly until it returns nothing.
 */
namespace Varlo.Rules;

/// <summary>Lists what a hand may play on a trick: one play for each choice of values, suits aside.</summary>
internal static class LegalPlays
{
    public static List<List<Card>> Against(CardDeck deck, string code, int value, int wish, out bool mandatoryDraw)
    {
        var length = CombinationCode.LengthOf(code);
        var plays = code switch
        {
            CombinationCode.Single => Singles(deck, value),
            CombinationCode.Pair => Sets(deck, 2, value),
            CombinationCode.Triple => Sets(deck, 3, value),
            CombinationCode.FullHouse => deck.FindAllFullhouses(value),
            [CombinationCode.StraightKind, ..] => Runs(deck.FindHigherStraight, length, value),
            [CombinationCode.StairKind, ..] => Runs(deck.FindHigherStair, length, value),
            [CombinationCode.BombKind, ..] => deck.GetAllPossibleBombs(length, value),
            _ => [],
        };
        // Against a bomb, the switch has already listed the bombs that are high enough; against
        // anything else, length and value set no limit.
        if (deck.Bombs.Count > 0 && !CombinationCode.IsBomb(code))
            plays.AddRange(deck.GetAllPossibleBombs(0, 0).Select(SomeCard.Sorted));

        // Tested after the bombs are added, since a bomb may be what fulfils the wish.
        mandatoryDraw = wish > 0 && plays.Exists(play => play.fulfillsMahjong(wish));
        // Bombs stay allowed even if they do not fulfil the wish.
        if (mandatoryDraw)
            plays.RemoveAll(play => !play.fulfillsMahjong(wish) && !play.IsBomb());
        return plays;
    }

    private static List<List<Card>> Singles(CardDeck deck, int value)
    {
        List<List<Card>> plays = [];
        for (var i = deck.Cards.Count - 1; i >= 0; i--)
        {
            if (deck.Cards[i].Value > value)
                plays.Add([deck.Cards[i]]);
        }

        return plays;
    }

    private static List<List<Card>> Sets(CardDeck deck, int size, int value)
    {
        List<List<Card>> plays = [];
        // Starts above the Mah Jong even when value is 0, because special cards form no sets.
        var lowest = Math.Max(value, CardValue.Mahjong) + 1;
        for (var v = lowest; v <= CardValue.Ace; v++)
        {
            if (deck.Groups[v] >= size)
                plays.Add(deck.Cards.FindCardsByValue(v, size));
        }

        for (var v = lowest; v <= CardValue.Ace && deck.ContainsPhoenix; v++)
        {
            // Only values exactly one card short take the Phoenix. For triples above 5, three 7s
            // come from the first loop and two 9s with the Phoenix from this one.
            if (deck.Groups[v] == size - 1)
                plays.Add([.. deck.FindCardsByValue(v), Card.Phoenix]);
        }

        return plays;
    }

    private static List<List<Card>> Runs(Func<int, int, List<Card>> findHigher, int length, int value)
    {
        List<List<Card>> plays = [];
        while (findHigher(length, value) is [_, ..] run)
        {
            run.SortCards();
            plays.Add(run);
            // The next run must start higher than this one: after 5 to 9 the search continues
            // above 5. Without this step the loop would not end.
            value = run.MinValue();
        }

        return plays;
    }
}
