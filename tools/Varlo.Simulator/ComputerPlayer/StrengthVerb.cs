/*
 * Turns each seed into one trial with the stored category scores, then sums up the trials that
 * ended without a failure. Run weighs those sums and two lead estimates against a list of
 * promises, and hands Verdict the figures with a line for each failed trial and each broken
 * promise. Failures are reported for a run of any size, while strength is judged only when enough
 * rounds were played.
 */
using System.CommandLine;
using Varlo.Game.Records;
using Varlo.SelfPlay;

namespace Varlo.Simulator.ComputerPlayer;

/// <summary>
/// Checks that the computer player keeps the rules, calls well, and beats weaker players on the same deals.
/// </summary>
public static class StrengthVerb
{
    /// <summary>With fewer rounds than this, luck alone could break the promises about strength.</summary>
    private const int RoundsToJudgeStrength = 10_000;

    /// <summary>
    /// Of 10,000 played rounds, at least 1,000 need a small call; of 1,500 such calls, at least 900
    /// must be won.
    /// </summary>
    private const double LeastShareOfRoundsWithACall = 0.1;
    private const double LeastShareOfCallsWon = 0.6;

    public static Command Create()
    {
        var seeds = SeedRange.CreateOption();
        var command = new Command(
            "strength", "Plays one round for each seed among computer seats, then against other players.") { seeds };
        command.SetAction(parsed => Run(parsed.GetValue(seeds)));
        return command;
    }

    private static int Run(SeedRange range)
    {
        var table = FixedStore.getCategoryScores();
        var trials = Workers.Run("Rounds", [.. range.Seeds], seed => Trial.Run(seed, table));
        // Failed trials do not count toward RoundsToJudgeStrength either: 10,000 seeds with one
        // failure leave 9,999 rounds, and no promise is checked.
        var played = Array.FindAll(trials, trial => trial.Failure is null);
        var (calls, won) = (played.Sum(trial => trial.SmallCalls), played.Sum(trial => trial.SmallCallsWon));
        // Counts a round once, however many small calls its trial holds, unlike the sum above.
        var roundsWithACall = played.Count(trial => trial.SmallCalls > 0);
        var overNoTable = Estimate.Of([.. played.Select(trial => trial.LeadOverNoTable)]);
        var overRandom = Estimate.Of([.. played.Select(trial => trial.LeadOverRandom)]);

        (bool Holds, string Otherwise)[] promises = played.Length < RoundsToJudgeStrength ? [] :
        [
            (roundsWithACall >= LeastShareOfRoundsWithACall * played.Length, "The small call is made too seldom."),
            (won >= LeastShareOfCallsWon * calls, "The small call is lost too often."),
            (overNoTable.IsClearlyPositive, "The table brings no clear lead."),
            (overRandom.IsClearlyPositive, "There is no clear lead over random play."),
        ];
        // Illegal counts one kind of failure only; the lines below name failures of every kind.
        return Verdict.Report(
            new
            {
                Rounds = played.Length,
                Illegal = trials.Count(trial => trial.Failure is IllegalMoveException),
                SmallCalls = calls,
                SmallCallsWon = won,
                LeadOverNoTable = overNoTable.Mean,
                LeadOverNoTableMargin = overNoTable.Margin,
                LeadOverRandom = overRandom.Mean,
                LeadOverRandomMargin = overRandom.Margin,
            },
            [
                .. trials.Where(trial => trial.Failure is not null)
                    .Select(trial => $"seed {trial.Seed}: {trial.Failure}"),
                .. promises.Where(promise => !promise.Holds).Select(promise => promise.Otherwise),
            ]);
    }

    /// <summary>A mean, and half the width of its 95% interval.</summary>
    private readonly record struct Estimate(double Mean, double Margin)
    {
        /// <summary>
        /// True when the whole interval lies above zero. Both numbers are already rounded to two
        /// places, and equal ones do not count as clear.
        /// </summary>
        public bool IsClearlyPositive => Mean > Margin;

        public static Estimate Of(double[] samples)
        {
            // Without DefaultIfEmpty, Average would throw when no round was played; now the mean
            // and margin are both 0, which is not clearly positive.
            var mean = samples.DefaultIfEmpty().Average();
            var variance = samples.Sum(sample => (sample - mean) * (sample - mean)) / Math.Max(1, samples.Length - 1);
            // For the samples 1 and 3 the mean is 2 and the variance 2, so the margin is 1.96 *
            // sqrt(2 / 2) = 1.96 and the lead is just clear.
            return new(Math.Round(mean, 2), Math.Round(1.96 * Math.Sqrt(variance / Math.Max(1, samples.Length)), 2));
        }
    }
}
