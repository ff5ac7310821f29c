using System.Text.Json;
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Tests.Engine;
using Varlo.Game.Tests.Recovery;
using Varlo.Platform.Web;
using Varlo.Rooms;
using Varlo.Rules;

namespace Varlo.Game.Tests.Messaging;

/// <summary>What the master's word does at the others' tables, and what it does not.</summary>
public class MastersWordTests
{
    private static readonly PointInfos Fortune =
        new() { state = true, WinnerTeam = 99_999, NewPoints = [99_999, 99_999, 99_999, 99_999] };

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the word comes from a master that has handed its role over a minute ago
    public void A_word_that_the_match_is_over_ends_no_match_that_goes_on_and_gives_no_points(bool isFormerMaster)
    {
        using var table = new BotTable(4);
        table.RunInto(PlaySteps.TrickByTrick);
        var speaker = table.MasterSeat();
        if (isFormerMaster)
        {
            table.CutOff(speaker, 3000);
            table.RunUntil(() => !table[speaker].Messaging.Seats.IsMaster);
            table.World.Run(60_000);
        }

        var others = Enumerable.Range(1, Seats.Count).Where(seat => seat != speaker).ToList();
        var victim = others[0];
        Send(table, speaker, Commands.ShowGameOverScreenMultiplayer, JsonSerializer.Serialize(Fortune));
        if (isFormerMaster)
        {
            Send(table, speaker, Commands.ReplaceByAIClient, $"{victim}");
            Send(table, speaker, Commands.ReplaceByAIClient, $"{victim}", from: speaker);
        }
        table.World.Run(25_000);

        Assert.All(others, seat =>
        {
            var live = table[seat].Table;
            Assert.Equal((false, false), (live.exitGame, live.Seats[victim].IsAI));
            Assert.Equal(SceneNames.Table, table.MachineOf(seat).Scene.Name);
            Assert.NotEqual(Fortune.NewPoints[seat - 1], table.MachineOf(seat).Device.Settings.GetInt(SettingKeys.Points));
        });
    }

    [Fact]
    public void The_points_of_a_ranked_match_come_from_the_server_whatever_the_master_says()
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var master = table.MasterSeat();
        List<WebReply> ratings = [];
        table.World.Web.Answered += (call, reply) =>
        {
            if (call.Address.Segments[^1] == "modify_level.php")
                ratings.Add(reply);
        };
        var others = Enumerable.Range(1, Seats.Count).Where(seat => seat != master).ToList();
        table.RunUntil(() => table[master].Table.IsMatchDecided);

        // The master tells of its own points and is silent after that.
        Send(table, master, Commands.ShowGameOverScreenMultiplayer, JsonSerializer.Serialize(Fortune));
        table.World.Run(100);
        table.MachineOf(master).IsFrozen = true;
        table.RunUntil(() => others.TrueForAll(seat => table.Bots[seat - 1].HasFinished));

        var stored = others.ConvertAll(seat => table.MachineOf(seat).Device.Settings.GetInt(SettingKeys.Points));
        Assert.DoesNotContain(Fortune.NewPoints[0], stored);
        var points = JsonSerializer.Deserialize<PointInfos>(ratings[0].Text)!;
        Assert.Equal(others.ConvertAll(seat => points.NewPoints[seat - 1]), stored);
    }

    [Fact]
    public void A_start_signal_in_the_middle_of_a_match_changes_no_match_id()
    {
        using var table = new BotTable(4);
        table.RunInto(PlaySteps.TrickByTrick);
        var (master, matchId) = (table.MasterSeat(), table[1].Table.Match.MatchId);

        Send(table, master, Commands.ReadyToStartGame, "13000000000");
        Send(table, master, Commands.SetMatchId, "13000000001");
        table.AssertRoundIsFinishedAlike();

        Assert.All(table.Tables, live => Assert.Equal(matchId, live.Match.MatchId));
        Assert.All(Enumerable.Range(1, Seats.Count), seat => Assert.All(
            table.StoredRounds(seat), round => Assert.Equal(matchId, round.MatchId)));
    }

    [Fact]
    public void A_word_to_begin_the_match_anew_during_a_restart_keeps_the_rounds_played()
    {
        using var table = new BotTable(4);
        table.RunUntilAll(live => live.Round.RoundNumber == 2 && live.Round.PlayStep == PlaySteps.TrickByTrick);
        var (master, matchId) = (table.MasterSeat(), table[1].Table.Match.MatchId);

        table.Discard(table.ClientSeat());
        table.RunUntilAll(live => live.Round.DiscardRound);
        Send(table, master, Commands.SetMatchId, matchId);
        table.AssertRoundIsFinishedAlike(discards: 1);

        Assert.All(table.Tables, live => Assert.Equal([1, 2], live.Match.RoundLogs.Take(2).Select(log => log.RoundNumber)));
    }

    /// <summary>Straight to the others, past this device's own checks.</summary>
    private static void Send(BotTable table, int seat, Command command, string value, int from = RpcInfo.FirstHand)
    {
        var device = table.Bots[seat - 1].Machine.Device;
        var envelope = new RpcInfo
        {
            Command = command.Name,
            SenderId = seat,
            Timestamp = $"05:06:{device.Loop.Elapsed.TotalSeconds % 60:00.0000000}",
            Value = value,
            FromMasterclient = true,
            From = from,
        }.ToString();
        device.Loop.Post(() => device.Multiplayer.Call(command.Name, CallTarget.Others, envelope));
    }
}
