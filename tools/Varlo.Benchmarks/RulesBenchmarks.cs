using BenchmarkDotNet.Attributes;
using Varlo.Rules;

namespace Varlo.Benchmarks;

/// <summary>The questions that every move asks of the rules, each averaged over the same dealt 14-card hands.</summary>
[MemoryDiagnoser]
public class RulesBenchmarks
{
    private const int Hands = 1024;
    private const int Wish = 7;

    private static readonly string[] Codes = ["1", "2", "3", "F", "T2", "T3", "S5", "S7", "B4"];

    private readonly CardDeck[] hands = new CardDeck[Hands];

    [GlobalSetup]
    public void Deal()
    {
        var random = new Random(1);
        Card[] cards = [.. CardFunctions.allCards];
        for (var i = 0; i < Hands; i++)
        {
            random.Shuffle(cards);
            hands[i] = CardDeck.WithBombs(cards.Take(VarloRound.FullHand));
        }
    }

    [Benchmark(OperationsPerInvoke = Hands)]
    public int Classify() => hands.Sum(hand => hand.Cards.GetCombination(out _).Length);

    [Benchmark(OperationsPerInvoke = Hands)]
    public int ListLegalPlays() =>
        hands.Select((hand, i) => hand.GetAllPossibleDraws(Codes[i % Codes.Length], 2, i % 2 == 0 ? 0 : Wish, out _))
            .Sum(plays => plays.Count);

    [Benchmark(OperationsPerInvoke = Hands)]
    public int AssignCategory() => hands.Sum(hand => hand.AssignCategory().Length);
}
