using Varlo.Rules;

namespace Varlo.SelfPlay;

/// <summary>How many start hands of each category were played, and how many of them went out first.</summary>
public sealed class CategoryTally
{
    private readonly Dictionary<string, (int Hands, int Firsts)> counts = [];

    public IEnumerable<string> Categories => counts.Keys;

    public (int Hands, int Firsts) this[string category] => counts.GetValueOrDefault(category);

    public void Add(VarloRound round)
    {
        for (var seat = 0; seat < Seats.Count; seat++)
            Add(round.Category[seat], 1, round.Ranking[seat] == 1 ? 1 : 0);
    }

    public void Add(CategoryTally other)
    {
        foreach (var (category, (hands, firsts)) in other.counts)
            Add(category, hands, firsts);
    }

    public void Add(string category, int hands, int firsts)
    {
        var before = this[category];
        counts[category] = (before.Hands + hands, before.Firsts + firsts);
    }
}
