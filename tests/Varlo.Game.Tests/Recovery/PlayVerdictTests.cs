/*
 * Checks how PlayVerb.Judge sums up match runs in figures and a list of broken promises, which
 * have to agree. Each case copies the Clean run and changes the members that it is about. The kind
 * of faults decides what is forgiven: an unfinished match breaks a promise under Outages, but not
 * under Storm.
 */
using Varlo.Simulator.Play;
using Varlo.Simulator.World;

namespace Varlo.Game.Tests.Recovery;

/// <summary>A run of matches that breaks a promise exits with a failure, and its last line says so too.</summary>
public class PlayVerdictTests
{
    private static readonly MatchRun Clean =
        new(1, true, 6, 0, 3, 900, null, [], [], [], [], []);

    /// <summary>
    /// The names select an arm of the switch in the test below; "result" has none of its own and
    /// takes the default, as a misspelt name would.
    /// </summary>
    public static TheoryData<string, Faults> Failures => new()
    {
        { "stall", Faults.Outages },
        { "unfinished", Faults.Outages },
        { "discard", Faults.Lag },
        { "unseated", Faults.Outages },
        { "divergence", Faults.Outages },
        { "error", Faults.Crashes },
        { "result", Faults.Ending },
        { "hostile", Faults.Hostile },
        { "unfinished", Faults.Hostile },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_run_that_breaks_a_promise_never_reads_as_clean(string broken, Faults faults)
    {
        var run = broken switch
        {
            "stall" => Clean with { Stall = "Ben made no progress for five minutes", Finished = false },
            "unfinished" => Clean with { Finished = false },
            "discard" => Clean with { Discards = 1 },
            "unseated" => Clean with { Unseated = ["Ben"] },
            "divergence" => Clean with { Divergences = ["round 2 differs"] },
            "error" => Clean with { Errors = ["Anna: an exception"] },
            "hostile" => Clean with { HostileFaults = ["Ben was thrown off the relay 1 times"] },
            _ => Clean with { ResultFaults = ["the match was never rated"] },
        };

        // Judged together with a clean run, which must not hide the broken one.
        var (figures, brokenPromises) = PlayVerb.Judge([Clean, run], faults, cpuSeconds: 1);

        // The counter-check: without it, figures that never read as clean would pass too.
        Assert.True(IsClean(PlayVerb.Judge([Clean, Clean], faults, cpuSeconds: 1).Figures));
        Assert.NotEmpty(brokenPromises);
        Assert.False(IsClean(figures));
    }

    [Fact]
    public void A_storm_may_end_a_table_and_take_a_seat_away()
    {
        var (figures, brokenPromises) = PlayVerb.Judge(
            [Clean with { Finished = false, Discards = 2, Unseated = ["Ben"] }], Faults.Storm, cpuSeconds: 1);

        Assert.Empty(brokenPromises);
        Assert.Equal(0, figures.AuditFailures);
    }

    [Fact]
    public void Only_a_hostile_master_or_the_loss_of_all_other_players_may_end_the_table()
    {
        // The same run is judged twice and differs only in HostileEndedTable, so that flag alone
        // excuses the early end and the discards.
        var ended = Clean with { Finished = false, Discards = 3 };

        Assert.Empty(PlayVerb.Judge([ended with { HostileEndedTable = true }], Faults.Hostile, cpuSeconds: 1).BrokenPromises);
        Assert.NotEmpty(PlayVerb.Judge([ended], Faults.Hostile, cpuSeconds: 1).BrokenPromises);
    }

    /// <summary>
    /// Finished is held against Matches, so this works for any number of runs. The storm test can't
    /// use it, as its run is unfinished and has discards.
    /// </summary>
    private static bool IsClean(PlayFigures figures) =>
        figures is { Stalls: 0, Diverged: 0, Errors: 0, AuditFailures: 0 }
        && figures.Finished == figures.Matches
        && figures.Discards == 0;
}
