/*
 * Drives a simulated solo player through matches, cuts the program off at chosen steps and checks
 * that play goes on from what was stored. The crash tests follow one path: play to a step, note
 * the state, crash, play on and compare. Standing turns the visible score into one string, so the
 * state before and after a crash can be compared. The last test needs no crash and checks how the
 * score panel moves.
 */
using System.Text.Json;
using Varlo.Game.Records;
using Varlo.Game.Table;
using Varlo.Platform.Scenes;
using Varlo.Rules;
using Varlo.Simulator.Play;
using Varlo.Simulator.World;

namespace Varlo.Game.Tests.Records;

/// <summary>Every player's store is also held to <see cref="Simulator.HistoryAudit"/> when the test ends.</summary>
public class ResumeTests
{
    [Theory]
    [InlineData(PlaySteps.SendExchangeCards, PlaySteps.First8Cards)]
    [InlineData(PlaySteps.RoundEnd, PlaySteps.ReceiveExchangeCards)]
    public void A_match_goes_on_from_the_last_stored_step_with_its_score(PlaySteps killedAt, PlaySteps resumedAt)
    {
        using var player = new SoloPlayer(pointsToWin: 700);
        player.PlayUntil(round: 2, PlaySteps.First8Cards);
        // Taken before the kill, so points or statistics from the unfinished round 2 would show up
        // as a difference after the restart, even when the kill comes at RoundEnd.
        var before = Standing(player);
        player.PlayUntil(round: 2, killedAt);

        player.Crash();
        // The table can be null after a crash, and a null step compares as false, so the wait
        // simply goes on until cards are dealt.
        player.PlayUntil(() => player.Machine.Table?.Round.PlayStep > PlaySteps.WaitForCards);

        Assert.Equal((2, resumedAt), (player.Table.Round.RoundNumber, player.Table.Round.PlayStep));
        Assert.Equal(before, Standing(player));
        player.FinishMatch();
    }

    [Fact]
    public void A_match_killed_before_its_first_deal_starts_as_a_new_one()
    {
        using var player = new SoloPlayer();
        player.PlayUntil(round: 1, PlaySteps.WaitForCards);
        Assert.Empty(player.StoredRounds);

        player.Crash();
        player.FinishMatch();

        // Both matches end as complete: the one killed before its deal and the one then played.
        Assert.Equal([1, 1], player.Machine.History.Query<int>("SELECT Complete FROM GameInfo"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Random_crashes_lose_no_round_and_count_none_twice(int seed)
    {
        var run = MatchRun.Play(seed, humans: 1, Faults.Crashes);

        Assert.Empty(run.Errors);
        // A run without an outage would prove nothing, so at least one is required.
        Assert.True(run is { Finished: true, Outages: > 0 });
    }

    [Fact]
    public void The_score_sheet_slides_once_it_has_a_row_and_stays_down_as_it_grows()
    {
        using var player = new SoloPlayer(pointsToWin: 1000);
        player.PlayUntil(round: 1, PlaySteps.First8Cards);
        var panel = player.Machine.Scene.Get<ScorePanel>(ScorePanel.PanelName);
        player.Click(TableObjects.DisplayPoints);
        Assert.False(panel.panelIsDown);

        player.PlayUntil(round: 2, PlaySteps.First8Cards);
        // The click toggles the panel, so clicking while it is already down would send it back up.
        if (!panel.panelIsDown)
            player.Click(TableObjects.DisplayPoints);
        // Y changes during the slide; reading it earlier would give a position in between.
        player.WaitUntil(() => !panel.panelInMove);
        var oneRowDown = panel.Y;
        panel.AddRoundInfoToPointTable(player.Table.Match.RoundLogs[0], player.Table.Match, 1);
        // Screen.Height is the raised position and a smaller Y is further down, so a second row
        // must lower Y again.
        Assert.True(panel.Y < oneRowDown && oneRowDown < Screen.Height);

        player.Click(TableObjects.DisplayPoints);
        player.WaitUntil(() => !panel.panelInMove);
        Assert.Equal(Screen.Height, panel.Y);
    }

    /// <summary>
    /// Nested arrays compare by reference, but their JSON compares by content.
    /// </summary>
    private static string Standing(SoloPlayer player) => JsonSerializer.Serialize(new
    {
        Teams = player.Table.bothTeams.Select(team => new[] { team.TeamPoints, team.PointDifference }),
        Statistics = player.Table.players.Select(seat => seat.Statistic),
        Rows = player.Machine.Scene.All<ScoreRow>().Select(row => row.Text),
    });
}
