using System.Text.Json.Nodes;
using Varlo.Game.Engine;
using Varlo.Game.Records;
using Varlo.Game.Tests.Engine;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Platform.Web;
using Varlo.Rooms;
using Varlo.Rules;
using Varlo.Server.Web;
using Varlo.Simulator.Bots;
using Varlo.Simulator.Play;
using VarloServer;

namespace Varlo.Game.Tests.Records;

public class ResultUploadTests
{
    private const int Minute = 60_000;
    private const int AwayForLong = 5 * Minute;

    public enum Leaving
    {
        /// <summary>The other three leave during the match, and the last is cut off across its end.</summary>
        OthersBefore,

        /// <summary>The master and another leave as the match is decided, and a third is cut off then.</summary>
        MasterAtTheResult,

        /// <summary>The master is cut off as the match is decided, and comes back while the others wait.</summary>
        MasterComesBack,
    }

    [Fact]
    public void Every_seat_hears_which_sitting_its_ranked_match_is_and_the_rating_and_the_report_name_it()
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        List<(string Path, long? Sitting)> named = [];
        table.World.Web.Answered += (call, reply) =>
        {
            if (call.Body is JsonBody body && call.Address.Segments[^1] is "modify_level.php" or "save_game.php")
                named.Add((call.Address.Segments[^1], JsonNode.Parse(body.Text)!["Sitting"]?.GetValue<long>()));
        };
        table.RunToGameOver();

        var matchId = table.Tables.First().Match.MatchId;
        var told = table.Bots.Select(bot => bot.Machine.Device.Multiplayer.SittingOf(matchId)).Distinct().Single();
        Assert.NotNull(told);
        Assert.Equal(["modify_level.php", "save_game.php"], named.Select(each => each.Path).Distinct().Order());
        Assert.All(named, each => Assert.Equal(told, each.Sitting));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(502, false)] // a proxy whose server is down
    [InlineData(429, false)] // too busy to take it now
    [InlineData(408, false)] // the request took too long to arrive
    public void A_ranked_match_whose_end_is_cut_short_is_rated_and_filed_once_and_every_seat_shows_the_server_s_points(
        int? serverAwayWith, bool masterIsCutOff)
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var audit = new ResultAudit(table.World, table.Bots);
        var master = table.Bots.Single(bot => bot.Machine.Device.Multiplayer.IsMasterClient).Machine;
        table.RunUntil(() => table.Tables.Any(each => each.IsMatchDecided));

        table.World.Web.IsDown = serverAwayWith is not null;
        table.World.Web.AwayStatus = serverAwayWith ?? 0;
        if (masterIsCutOff)
            master.Line.Cut();
        table.World.Run(30_000);
        table.World.Web.IsDown = false;
        master.Line.Restore();
        table.RunToGameOver();
        table.World.Run(90_000);

        Assert.Empty(audit.Faults(table.Bots));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Eve")] // somebody else logs in at once on the same device
    public void A_logout_while_the_result_waits_for_the_server_ends_the_login_only_once_the_match_is_rated_and_filed(
        string? nextPlayer)
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var audit = new ResultAudit(table.World, table.Bots);
        var devices = table.Bots.ConvertAll(bot => bot.Machine.Device);
        if (nextPlayer is not null)
            devices[0].Loop.Start(() => new Client(devices[0]).RegisterAsync("eve@mail.example", nextPlayer, Bot.Password));
        table.RunUntil(() => table.Tables.Any(each => each.IsMatchDecided));

        table.World.Web.IsDown = true;
        table.World.Run(30_000);
        var logins = devices.ConvertAll(device => device.Settings.GetString(SettingKeys.Token));
        devices.ForEach(device => device.Loop.Start(new Client(device).LogoutAsync));
        table.World.Run(10_000);
        table.World.Web.IsDown = false;
        if (nextPlayer is not null)
            devices.ForEach(device => device.Loop.Start(() => new Client(device).LoginAsync(nextPlayer, Bot.Password)));
        table.RunToGameOver();
        table.World.Run(90_000);

        Assert.Empty(audit.Faults(table.Bots));
        table.World.Run(5 * 60_000);
        Assert.All(logins, login => Assert.False(Opens(table, login)));
        Assert.All(devices, device => Assert.Equal(
            nextPlayer is not null, Opens(table, device.Settings.GetString(SettingKeys.Token))));
    }

    /// <summary>Whoever is left to ask for the rating, however late, files the match as well.</summary>
    [Theory]
    [InlineData(Leaving.OthersBefore)]
    [InlineData(Leaving.MasterAtTheResult)]
    [InlineData(Leaving.MasterComesBack)]
    public void A_ranked_match_is_filed_by_whoever_is_left_at_its_end(Leaving leaving)
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var audit = new ResultAudit(table.World, table.Bots);
        var master = table.Bots.Single(bot => bot.Machine.Device.Multiplayer.IsMasterClient);
        var others = table.Bots.Where(bot => bot != master).ToList();
        var last = leaving == Leaving.OthersBefore ? others[^1] : others[0];
        if (leaving == Leaving.OthersBefore)
        {
            table.Bots.Where(bot => bot != last).ToList().ForEach(bot => bot.WantsToLeave = true);
            table.RunUntil(() => table.Bots.All(bot => bot == last || bot.IsDone));
        }

        // Cut off as the last play is made, the device is nobody's master while it waits in vain for the announcement.
        table.RunUntil(() => last.Machine.Table is { Round.RoundIsFinished: true });
        var cutOff = leaving == Leaving.MasterComesBack ? master : last;
        if (leaving == Leaving.MasterAtTheResult)
        {
            master.Machine.Vanish();
            others[1].Machine.Vanish();
        }

        cutOff.Machine.Line.Cut();
        table.World.Run(leaving == Leaving.MasterComesBack ? 10_000 : 31_000);
        cutOff.Machine.Line.Restore();
        table.RunUntil(() => table.Bots.All(bot => bot.IsDone));
        table.World.Run(90_000);

        Assert.True(last.HasFinished);
        Assert.Empty(audit.Faults(table.Bots));
    }

    /// <summary>
    /// The result screen does not wait for the web server: it says that the points are not yet given, and shows them
    /// when the server, back at last, has answered the questions that went on meanwhile.
    /// </summary>
    [Theory]
    [InlineData(0)] // the connection is refused
    [InlineData(502)] // a proxy answers for the server
    public void A_finished_ranked_table_shows_its_result_while_the_server_is_away_and_its_points_once_it_is_back(
        int awayStatus)
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var audit = new ResultAudit(table.World, table.Bots);
        table.RunUntil(() => table.Tables.Any(each => each.IsMatchDecided));
        (table.World.Web.IsDown, table.World.Web.AwayStatus) = (true, awayStatus);

        table.World.Run(Minute);
        Assert.All(table.Bots, bot => Assert.Equal(
            RatingDialog.PointsNotYetGiven(bot.Machine.Device.Texts), PointsShown(bot)));

        table.World.Run(AwayForLong - Minute);
        table.World.Web.IsDown = false;
        table.World.Run(90_000);

        Assert.All(table.Bots, bot => Assert.NotEqual(
            RatingDialog.PointsNotYetGiven(bot.Machine.Device.Texts), PointsShown(bot)));
        Assert.Empty(audit.Faults(table.Bots));
    }

    /// <summary>
    /// The server turns the result away (here because the players' logins have ended there): every seat is told that
    /// the match was not counted, at once or once the server is back, and nobody's rating moves.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ranked_result_that_the_server_refuses_is_shown_as_not_counted(bool serverIsAwayFirst)
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var devices = table.Bots.ConvertAll(bot => bot.Machine.Device);
        var before = devices.ConvertAll(device => device.Settings.GetInt(SettingKeys.Points));
        table.RunUntil(() => table.Tables.Any(each => each.IsMatchDecided));
        table.World.Web.IsDown = serverIsAwayFirst;
        foreach (var device in devices)
            EndOnServer(table, device.Settings.GetString(SettingKeys.Token));
        if (serverIsAwayFirst)
        {
            table.World.Run(Minute);
            Assert.All(table.Bots, bot => Assert.Equal(
                RatingDialog.PointsNotYetGiven(bot.Machine.Device.Texts), PointsShown(bot)));
            table.World.Web.IsDown = false;
        }

        table.RunToGameOver();
        table.World.Run(90_000);

        Assert.All(table.Bots, bot => Assert.Equal(RatingDialog.NotCounted(bot.Machine.Device.Texts), PointsShown(bot)));
        Assert.Equal(before, devices.ConvertAll(device => device.Settings.GetInt(SettingKeys.Points)));
    }

    /// <summary>
    /// The server has rated the match as the master told it, and turns away the report of a seat whose table took a
    /// call that the master's record lacks. That seat is told that its report was not counted, and its device keeps
    /// the rating that the server holds for its login, not the one from before the match.
    /// </summary>
    [Fact]
    public void A_seat_whose_report_is_turned_away_after_the_match_is_rated_keeps_the_server_s_rating()
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var audit = new ResultAudit(table.World, table.Bots);
        var refused = new List<string>();
        table.World.Web.Served += (caller, call, reply) =>
        {
            if (call.Address.Segments[^1] == "modify_level.php" && reply.Status == 403)
                refused.Add(caller);
        };
        var seat = table.Bots.First(bot => !bot.Machine.Device.Multiplayer.IsMasterClient);
        var device = seat.Machine.Device;
        table.RunUntil(() => device.Table is { IsMatchDecided: true, Match: { PointsTeam1: not 0 } or { PointsTeam2: not 0 } });
        var (before, token) = (device.Settings.GetInt(SettingKeys.Points), device.Settings.GetString(SettingKeys.Token));
        CallGrandForALoser(device.Match);

        table.RunToGameOver();
        table.World.Run(90_000);

        Assert.Equal([seat.Machine.Name], refused.Distinct());
        Assert.Equal(RatingDialog.NotCounted(device.Texts), PointsShown(seat));
        Assert.NotEqual(before, ServerRating(table, token));
        Assert.Equal(ServerRating(table, token), device.Settings.GetInt(SettingKeys.Points));
        Assert.Empty(audit.Faults(table.Bots));
    }

    public enum Meanwhile
    {
        /// <summary>The four vote for a rematch and are at the next table when the points come.</summary>
        Rematch,

        /// <summary>Eve logs in on Anna's device before the server answers.</summary>
        OtherLogsIn,

        /// <summary>Anna logs out, and nobody logs in after her.</summary>
        LogsOut,
    }

    /// <summary>
    /// The points that the server gives late are the player's own rating: they are kept through a rematch begun before
    /// they came, and never land in the record of a device on which nobody, or somebody else, is logged in by then.
    /// </summary>
    [Theory]
    [InlineData(Meanwhile.Rematch)]
    [InlineData(Meanwhile.OtherLogsIn)]
    [InlineData(Meanwhile.LogsOut)]
    public void Points_given_after_the_result_screen_is_left_go_to_the_player_who_earned_them(Meanwhile meanwhile)
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var anna = table.Bots[0].Machine.Device;
        var ratings = new List<string>();
        table.World.Web.Answered += (call, reply) =>
        {
            if (call.Address.Segments[^1] == "modify_level.php" && reply.IsSuccess)
                ratings.Add(reply.Text);
        };
        if (meanwhile == Meanwhile.OtherLogsIn)
            anna.Loop.Start(() => new Client(anna).RegisterAsync("eve@mail.example", "Eve", Bot.Password));
        table.RunUntil(() => table.Tables.Any(each => each.IsMatchDecided));
        table.World.Web.IsDown = true;
        table.World.Run(Minute);
        Assert.All(table.Bots, bot => Assert.True(bot.HasFinished));

        var before = anna.Settings.GetInt(SettingKeys.Points);
        var first = table.Bots.ConvertAll(bot => bot.Machine.Device.Table);
        if (meanwhile == Meanwhile.Rematch)
        {
            table.Bots.ForEach(bot => bot.Machine.Device.Multiplayer.Call(RoomCalls.OnRevenge, CallTarget.AllBuffered));
            table.RunUntil(() => table.Bots.TrueForAll(bot => bot.Machine.Device.Table != first[table.Bots.IndexOf(bot)]));
            table.World.Web.IsDown = false;
        }
        else
        {
            table.World.Web.IsDown = meanwhile == Meanwhile.LogsOut;
            anna.Loop.Start(new Client(anna).LogoutAsync);
            if (meanwhile == Meanwhile.OtherLogsIn)
                anna.Loop.Start(() => new Client(anna).LoginAsync("Eve", Bot.Password));
            table.World.Run(3000);
            Assert.Equal(meanwhile == Meanwhile.OtherLogsIn ? "Eve" : "Anna", anna.Settings.GetString(SettingKeys.UserName));
            before = anna.Settings.GetInt(SettingKeys.Points);
            table.World.Web.IsDown = false;
        }

        table.World.Run(3 * Minute);
        var given = System.Text.Json.JsonSerializer.Deserialize<PointInfos>(Assert.Single(ratings.Distinct()))!;
        var seat = first[0]!.me.PlayerId;
        Assert.NotEqual(before, given.NewPoints[seat - 1]);
        Assert.Equal(meanwhile == Meanwhile.Rematch ? given.NewPoints[seat - 1] : before, anna.Settings.GetInt(SettingKeys.Points));
    }

    /// <summary>
    /// A match and its rematch both end while the server is away. Back again, it hears the rematch's next question
    /// (asked again after a second) before the first match's (after a minute), and rates them in that order: the
    /// rematch's answer is the newer match's, but the first match's holds both. Every device ends with the rating that
    /// the server holds.
    /// </summary>
    [Fact]
    public void Two_matches_whose_ratings_the_server_answers_out_of_order_leave_every_device_with_the_server_s_rating()
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var devices = table.Bots.ConvertAll(bot => bot.Machine.Device);
        var rated = new List<string>();
        table.World.Web.Answered += (call, reply) =>
        {
            if (call.Address.Segments[^1] == "modify_level.php" && reply.IsSuccess && call.Body is JsonBody body)
                rated.Add(System.Text.Json.JsonDocument.Parse(body.Text).RootElement.GetProperty("MatchID").GetString()!);
        };
        table.RunUntil(() => table.Tables.Any(each => each.IsMatchDecided));
        table.World.Web.IsDown = true;
        var first = devices.ConvertAll(device => device.Table!);
        var firstMatch = devices[0].Match.MatchId;
        table.World.Run(3 * Minute);
        Assert.All(table.Bots, bot => Assert.True(bot.HasFinished));

        devices.ForEach(device => device.Multiplayer.Call(RoomCalls.OnRevenge, CallTarget.AllBuffered));
        table.RunUntil(() => devices.TrueForAll(device => device.Table is { IsMatchDecided: true } next && !first.Contains(next)));
        table.World.Run(3000);
        table.World.Web.IsDown = false;
        table.World.Run(3 * Minute);

        Assert.Equal([devices[0].Match.MatchId, firstMatch], rated.Distinct());
        Assert.All(devices, device => Assert.Equal(
            ServerRating(table, device.Settings.GetString(SettingKeys.Token)), device.Settings.GetInt(SettingKeys.Points)));
    }

    /// <summary>
    /// The server comes back while a match's rating waits for its next try, and the player logs in again at once: the
    /// server reads the login's points first and rates the match after, but the login's answer, slow on its way, comes
    /// after the rating's. The device ends with the rating that the server holds.
    /// </summary>
    [Fact]
    public void A_login_whose_answer_comes_after_a_late_rating_leaves_the_device_with_the_server_s_rating()
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var anna = table.Bots[0].Machine;
        var token = anna.Device.Settings.GetString(SettingKeys.Token);
        table.RunUntil(() => table.Tables.Any(each => each.IsMatchDecided));
        table.World.Web.IsDown = true;
        table.World.Run(Minute);
        Assert.All(table.Bots, bot => Assert.True(bot.HasFinished));

        // The login's answer takes a little less than the app waits for one.
        var before = anna.Device.Settings.GetInt(SettingKeys.Points);
        var heard = new List<string>();
        table.World.Web.Answered += (call, _) =>
        {
            heard.Add(call.Address.Segments[^1]);
            if (call.Body is FormBody { Fields: [("action", "token"), ..] } && anna.Latency.Fixed is null)
            {
                anna.Latency.Fixed = 12_000;
                table.World.After(1, () => anna.Latency.Fixed = 20);
            }
        };
        table.World.Web.IsDown = false;
        anna.Device.Loop.Start(() => new Client(anna.Device).LoginTokenAsync(token));
        table.World.Run(5000);
        Assert.Equal(["controller.php", "save_game.php", "modify_level.php"], heard.Take(3));
        table.World.Run(3 * Minute);

        Assert.NotEqual(before, ServerRating(table, token));
        Assert.Equal(ServerRating(table, token), anna.Device.Settings.GetInt(SettingKeys.Points));
    }

    /// <summary>
    /// An app that its system has stopped gets no frame and can show nothing; its minute to the result counts while it
    /// runs. Stopped and cut off as its last round ends, the seat misses the announcement, is stopped once more while
    /// it waits for one, and asks the server itself when it runs again.
    /// </summary>
    [Fact]
    public void A_seat_whose_app_is_stopped_across_the_match_s_end_has_its_minute_while_it_runs()
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var audit = new ResultAudit(table.World, table.Bots);
        var last = table.Bots.First(bot => !bot.Machine.Device.Multiplayer.IsMasterClient);
        table.RunUntil(() => last.Machine.Table is { IsMatchDecided: true });

        StopAndCut(last, 29_000);
        table.World.Run(8000);
        StopAndCut(last, 31_000);
        table.RunUntil(() => table.Bots.All(bot => bot.IsDone));
        table.World.Run(90_000);

        Assert.True(last.HasFinished);
        Assert.Empty(audit.Faults(table.Bots));

        void StopAndCut(Bot bot, int milliseconds)
        {
            bot.Machine.Device.Stage.SetPaused(true);
            bot.Machine.Line.Cut();
            table.World.Run(milliseconds);
            bot.Machine.Line.Restore();
            bot.Machine.Device.Stage.SetPaused(false);
        }
    }

    public enum Ending
    {
        /// <summary>Another seat is cut off for longer than the room holds its seat.</summary>
        SeatCutOff,

        /// <summary>Another seat's machine is switched off.</summary>
        SeatLeaves,

        /// <summary>
        /// Another seat's machine is switched off, and a third seat is cut off as the master hands the first one to the
        /// computer: the third has not had that command, so it is held for in its turn.
        /// </summary>
        SeatLeavesAndAnotherIsCutOff,
    }

    /// <summary>
    /// Away as the last trick is taken and before it has heard of it, a seat keeps the others waiting for it; however
    /// long that lasts, and whoever else goes away meanwhile, every seat whose app runs reaches its result within a
    /// minute of its own table's match end, with the web server away or answering.
    /// </summary>
    [Theory]
    [InlineData(Ending.SeatCutOff, false)] // the master holds the points for it
    [InlineData(Ending.SeatLeaves, true)]
    [InlineData(Ending.SeatLeavesAndAnotherIsCutOff, true)]
    public void Every_running_seat_reaches_its_result_within_a_minute_whoever_is_away_at_the_match_s_end(
        Ending ending, bool serverIsAway)
    {
        TimeSpan decided;
        using (var undisturbed = new BotTable(4, [(SettingKeys.PointsToWin, 1)], seed: 3))
        {
            undisturbed.RunUntil(() => undisturbed.Tables.Any(each => each.IsMatchDecided));
            decided = undisturbed.World.Now;
        }

        // The same match: by then the last card is played, and the trick is about to be taken.
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)], seed: 3);
        var audit = new ResultAudit(table.World, table.Bots);
        var master = table.Bots.Single(bot => bot.Machine.Device.Multiplayer.IsMasterClient);
        var others = table.Bots.Where(bot => bot != master).ToList();
        var away = others[0];
        table.RunUntil(() => table.World.Now >= decided - TimeSpan.FromMilliseconds(1025));

        table.World.Web.IsDown = serverIsAway;
        if (ending is Ending.SeatLeaves or Ending.SeatLeavesAndAnotherIsCutOff)
            away.Machine.Vanish();
        else
            CutOff(away, 40_000);
        if (ending == Ending.SeatLeavesAndAnotherIsCutOff)
        {
            table.RunUntil(() => table[master.Machine.Device.Table!.me.PlayerId].Table.players.Any(player => player.IsAI));
            CutOff(others[1], 25_000);
        }

        table.World.Run(AwayForLong);
        table.World.Web.IsDown = false;
        table.World.Run(90_000);

        Assert.Empty(audit.Faults(table.Bots));

        void CutOff(Bot bot, int milliseconds)
        {
            bot.Machine.Line.Cut();
            table.World.After(milliseconds, bot.Machine.Line.Restore);
        }
    }

    /// <summary>A seat that did not go out first is recorded with a grand call in the match's last round.</summary>
    private static void CallGrandForALoser(Match match)
    {
        var round = match.RoundLogs[^1];
        var caller = Enumerable.Range(0, Seats.Count).First(seat => round.Rank[seat] != 1 && Bets.Result(round.Bet[seat], 2) == 0);
        round.Bet[caller] = Bets.GrandVarlo;
        var lost = Bets.Result(Bets.GrandVarlo, round.Rank[caller]);
        round.RoundResult[caller % 2] += lost;
        if (caller % 2 == 0)
            match.PointsTeam1 += lost;
        else
            match.PointsTeam2 += lost;
    }

    private static string? PointsShown(Bot bot) =>
        bot.Machine.Scene.All<Label>().FirstOrDefault(label => label.Name == RatingDialog.PointsDiff)?.Text;

    private static int ServerRating(BotTable table, string login) => System.Text.Json.JsonDocument.Parse(
        table.World.Web.Backend.Paths.Single(path => path.Pattern == "controller.php").Answer(
            new PathRequest { Caller = "audit", Fields = { ["action"] = "token", ["token"] = login } }).Text)
        .RootElement.GetProperty("points").GetInt32();

    private static void EndOnServer(BotTable table, string login) =>
        table.World.Web.Backend.Paths.Single(path => path.Pattern == "controller.php").Answer(
            new PathRequest { Caller = "audit", Fields = { ["action"] = "logout", ["token"] = login } });

    private static bool Opens(BotTable table, string login) =>
        !table.World.Web.Backend.Paths.Single(path => path.Pattern == "controller.php").Answer(
            new PathRequest { Caller = "audit", Fields = { ["action"] = "token", ["token"] = login } }).Text
            .Contains("detail", StringComparison.Ordinal);
}
