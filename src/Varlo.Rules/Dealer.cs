namespace Varlo.Rules;

/// <summary>Deals the cards. A seat's luck bonus doubles its chance of each favoured card still in the pile.</summary>
internal static class Dealer
{
    private const int FirstPileSize = 32;

    /// <summary>For each bonus, the stretch of the strongest-first order that it favours.</summary>
    private static readonly (int Start, int Length)[] Favoured = [(0, 0), (0, 2), (2, 4), (0, 6), (0, 14)];

    public static List<Card>[] Deal(IReadOnlyList<Player> players, Random rand)
    {
        List<Card> rest = [.. CardFunctions.allCards];
        List<Card> pile = new(FirstPileSize);
        while (pile.Count < FirstPileSize)
            pile.Add(takeCard(bonus: 0, rest, rand));
        return [.. distributeCards(pile, players, rand), .. distributeCards(rest, players, rand)];
    }

    private static List<Card>[] distributeCards(List<Card> pile, IReadOnlyList<Player> players, Random rand)
    {
        var hands = CardFunctions.initializeCardListArray(Seats.Count);
        for (var seat = 0; pile.Count > 0; seat = (seat + 1) % Seats.Count)
            hands[seat].Add(takeCard(players[seat].Bonus, pile, rand));
        return hands;
    }

    private static Card takeCard(int bonus, List<Card> remaining, Random rand)
    {
        // A bonus that the settings do not offer brings no luck.
        var (start, length) = Favoured.ElementAtOrDefault(bonus);
        List<Card> pool = length == 0
            ? remaining
            : [.. remaining, .. CardFunctions.allCards.Skip(start).Take(length).Where(remaining.Contains)];
        var card = pool[rand.Next(pool.Count)];
        remaining.Remove(card);
        return card;
    }
}
