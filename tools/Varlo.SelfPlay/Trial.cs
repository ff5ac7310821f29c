/*
 * Plays one seed five times: once with the computer on both teams to count small calls, and twice
 * against each weaker strategy with the teams swapped. The deal is the same each time, so good
 * cards help both sides of a comparison.
 */
using Varlo.Ai;
using Varlo.Rules;

namespace Varlo.SelfPlay;

/// <summary>One deal, played among computer seats and then from both sides against each weaker player.</summary>
/// <param name="LeadOverNoTable">In points for each round, as is <paramref name="LeadOverRandom"/>.</param>
public sealed record Trial(
    int Seed, int SmallCalls, int SmallCallsWon, double LeadOverNoTable, double LeadOverRandom, Exception? Failure)
{
    public static Trial Run(int seed, CategoryScores table)
    {
        var computer = ComputerStrategy.With(table);
        try
        {
            var round = RoundDriver.Play(seed, computer, computer);
            List<Player> callers = [.. round.Seats.Players.Where(seat => Bets.IsSmall(seat.Bet))];
            return new Trial(
                seed,
                callers.Count,
                callers.Count(caller => round.Ranking[caller.Index] == 1),
                LeadOver(ComputerStrategy.With(CategoryScores.Empty)),
                LeadOver(RandomStrategy.Factory),
                Failure: null);
        }
        catch (Exception failure)
        {
            // A failure in any of the five plays drops the figures of them all, so check Failure
            // before reading the zeros.
            return new Trial(seed, 0, 0, 0, 0, failure);
        }

        // Halves the gap between both seatings: a lead of 100 as team 1 and -40 for the other in
        // that place give 70.
        double LeadOver(StrategyFactory other) => (LeadOfTeam1(computer, other) - LeadOfTeam1(other, computer)) / 2.0;

        int LeadOfTeam1(StrategyFactory team1, StrategyFactory team2) =>
            RoundDriver.Play(seed, team1, team2).Seats.GetTeamById(1).PointDifference;
    }
}
