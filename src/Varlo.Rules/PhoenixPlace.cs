namespace Varlo.Rules;

/// <summary>Finds where the Phoenix is shown within a full house, a straight or a stair.</summary>
internal static class PhoenixPlace
{
    public static List<Card> Arrange(List<Card> combination)
    {
        if (combination.Count < 4 || !combination.Contains(Card.Phoenix))
            return combination;

        var others = combination.Sorted();
        others.Remove(Card.Phoenix);
        int? place = combination.GetCombination(out var value) switch
        {
            CombinationCode.FullHouse => others[^1].Value == others[^2].Value ? 0 : others.Count,
            [CombinationCode.StraightKind, ..] => Above(others, Enumerable.Range(value, combination.Count), held: 0),
            [CombinationCode.StairKind, ..] => Above(others, Enumerable.Range(value, combination.Count / 2), held: 1),
            _ => null,
        };
        if (place is null)
            return combination;
        others.Insert(place.Value, Card.Phoenix);
        return others;
    }

    /// <summary>How many cards lie above the one value of the run that is a card short.</summary>
    private static int Above(List<Card> others, IEnumerable<int> run, int held)
    {
        var groups = others.ToGroup();
        var gap = run.First(value => groups[value] == held);
        return others.Count(card => card.Value > gap);
    }
}
