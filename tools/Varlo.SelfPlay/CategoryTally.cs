using Varlo.Rules;

namespace Varlo.SelfPlay;

/// <summary>How many hands of each category were played, and how many of them went out first.</summary>
public sealed class CategoryTally
{
    private readonly Dictionary<string, (int Hands, int Firsts)> counts = [];

    public IEnumerable<string> Categories => counts.Keys;

    public (int Hands, int Firsts) this[string category] => counts.GetValueOrDefault(category);

    /// <summary>Counts each seat's hand as the tricks began, which a call reads once the seat has played.</summary>
    public void Add(VarloRound round) => Add(round, seat => round.Category[seat]);

    /// <summary>Counts the fourteen cards that each seat was dealt, which is what its start role reads.</summary>
    public void AddDealt(VarloRound round) =>
        Add(round, seat => CardDeck.WithBombs(round.All14Cards[seat]).AssignCategory());

    public void Add(CategoryTally other)
    {
        foreach (var (category, (hands, firsts)) in other.counts)
            Add(category, hands, firsts);
    }

    private void Add(VarloRound round, Func<int, string> categoryOf)
    {
        for (var seat = 0; seat < Seats.Count; seat++)
            Add(categoryOf(seat), 1, round.Ranking[seat] == 1 ? 1 : 0);
    }

    public void Add(string category, int hands, int firsts)
    {
        var before = this[category];
        counts[category] = (before.Hands + hands, before.Firsts + firsts);
    }
}
