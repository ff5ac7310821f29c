/*
 * Lists the full houses whose triple beats a given value: first those made without the Phoenix,
 * then, if the hand holds it, those where it completes a pair or a triple. Above collects the
 * candidate values and combines them, and its local Add turns each accepted combination into
 * sorted cards through GetFullhouseCards.
 */
namespace Varlo.Rules;

/// <summary>Finds the full houses of a hand, each sorted.</summary>
internal static class FullHouseSearch
{
    private enum PhoenixRole
    {
        withoutPhoenix,
        phoenixForPair,
        phoenixForTriple,
    }

    public static List<List<Card>> Above(CardDeck deck, int minValue)
    {
        // Both spans are read together below, so each needs a buffer of its own.
        var triples = Held(deck, copies: 3, minValue, stackalloc int[CardValue.Ace]);
        // The limit binds the triple alone, so the pair is searched from 0.
        var pairs = Held(deck, copies: 2, 0, stackalloc int[CardValue.Ace]);
        List<List<Card>> houses = [];
        foreach (var triple in triples)
        {
            foreach (var pair in pairs)
                Add(triple, pair, PhoenixRole.withoutPhoenix);
        }

        if (!deck.ContainsPhoenix)
            return houses;

        foreach (var single in Held(deck, copies: 1, CardValue.Mahjong, stackalloc int[CardValue.Ace]))
        {
            foreach (var triple in triples)
                Add(triple, single, PhoenixRole.phoenixForPair);
        }

        // Between two pairs the Phoenix always joins the higher.
        for (var higher = 0; higher < pairs.Length; higher++)
        {
            // Relies on pairs being in ascending order. With pairs of 5 and 9 and a minValue of 7,
            // the result is 9 9 Phoenix 5 5; with a minValue of 9 there is none.
            for (var lower = 0; lower < higher && pairs[higher] > minValue; lower++)
                Add(pairs[higher], pairs[lower], PhoenixRole.phoenixForTriple);
        }

        return houses;

        void Add(int triple, int pair, PhoenixRole phoenixUsedAs)
        {
            // One value cannot supply both the triple and the pair.
            if (triple != pair)
                houses.Add(GetFullhouseCards(deck, triple, pair, phoenixUsedAs));
        }
    }

    private static Span<int> Held(CardDeck deck, int copies, int minValue, Span<int> buffer) =>
        StraightSearch.ValuesHeld(deck, copies, minValue, comboFlags.includeAces, buffer);

    private static List<Card> GetFullhouseCards(
        CardDeck deck, int tripleValue, int pairValue, PhoenixRole phoenixUsedAs)
    {
        List<Card> house =
        [
            deck.CardOrPhoenix(tripleValue, 0),
            deck.CardOrPhoenix(tripleValue, 1),
            phoenixUsedAs == PhoenixRole.phoenixForTriple ? Card.Phoenix : deck.CardOrPhoenix(tripleValue, 2),
            deck.CardOrPhoenix(pairValue, 0),
            phoenixUsedAs == PhoenixRole.phoenixForPair ? Card.Phoenix : deck.CardOrPhoenix(pairValue, 1),
        ];
        house.SortCards();
        return house;
    }
}
