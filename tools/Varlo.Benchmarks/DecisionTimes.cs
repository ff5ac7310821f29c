using System.Diagnostics;
using Varlo.Game.Records;
using Varlo.Rules;
using Varlo.SelfPlay;

namespace Varlo.Benchmarks;

/// <summary>
/// Times each decision of the computer player within whole rounds. A player notices the slow decisions, and a loop
/// over one position would show only the mean.
/// </summary>
internal static class DecisionTimes
{
    private const int WarmUpRounds = 3_000;
    private const int Rounds = 10_000;

    public static void Report()
    {
        Measure(WarmUpRounds);
        var times = Measure(Rounds);
        times.Sort();
        Console.WriteLine($"{times.Count} decisions of the computer player, in microseconds:");
        Console.WriteLine($"median {At(0.5):0.0}, 99% {At(0.99):0.0}, 99.9% {At(0.999):0.0}");

        double At(double share) => times[(int)(share * times.Count)] * 1e6 / Stopwatch.Frequency;
    }

    private static List<long> Measure(int rounds)
    {
        List<long> times = [];
        var computer = ComputerStrategy.With(FixedStore.getCategoryScores());
        StrategyFactory timed = (round, trick, random) => new TimedStrategy(computer(round, trick, random), times);
        for (var seed = 1; seed <= rounds; seed++)
            RoundDriver.Play(seed, timed, timed);
        return times;
    }

    private sealed class TimedStrategy(IStrategy inner, List<long> times) : IStrategy
    {
        public bool CallsGrand(Player seat) => Timed(Stopwatch.GetTimestamp(), inner.CallsGrand(seat));

        public List<Card> Push(Player seat) => Timed(Stopwatch.GetTimestamp(), inner.Push(seat));

        public List<Card> Lead(Player seat, out bool callsSmall) =>
            Timed(Stopwatch.GetTimestamp(), inner.Lead(seat, out callsSmall));

        public List<Card> Reply(Player seat, out bool callsSmall) =>
            Timed(Stopwatch.GetTimestamp(), inner.Reply(seat, out callsSmall));

        public List<Card> BombOutOfTurn(Player seat) => Timed(Stopwatch.GetTimestamp(), inner.BombOutOfTurn(seat));

        public int Wish(Player seat) => Timed(Stopwatch.GetTimestamp(), inner.Wish(seat));

        public int DragonRecipient(Player seat) => Timed(Stopwatch.GetTimestamp(), inner.DragonRecipient(seat));

        public void Learn(Player seat, RoundEvent happening, int playerId) => inner.Learn(seat, happening, playerId);

        private T Timed<T>(long start, T decision)
        {
            times.Add(Stopwatch.GetTimestamp() - start);
            return decision;
        }
    }
}
