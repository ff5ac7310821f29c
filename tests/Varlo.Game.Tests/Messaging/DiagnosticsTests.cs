/*
 * Checks what a device records and uploads for diagnosis: how its log folds repeated messages,
 * what its client line says, which requests an upload makes and what a failed one returns. The
 * tests drive a table of bots and read the logger's JSON, in which column 1 of a row is the time,
 * 2 the message and 3 the level, or they listen to the simulated web server.
 */
using System.Text.Json;
using Varlo.Game.Messaging;
using Varlo.Game.Records;
using Varlo.Game.Tests.Engine;
using Varlo.Game.Tests.Recovery;
using Varlo.Platform.Web;

namespace Varlo.Game.Tests.Messaging;

public class DiagnosticsTests
{
    [Fact]
    public void A_repeated_message_is_written_once_with_its_count_and_its_last_level()
    {
        using var table = new BotTable(humans: 1).TakeSeats();
        var messaging = table[1].Messaging;

        // The three A's in a row fold into one entry with the last level, 1; the A after B starts
        // anew. The closing C is there to push that last A out, as a message is held back until a
        // different one follows.
        foreach (var (message, level) in new[] { ("A", 0), ("A", 0), ("A", 1), ("B", 2), ("A", 0), ("C", 0) })
            messaging.Log.Debug2(message, (LogLevel)level);

        var rows = JsonSerializer.Deserialize<JsonElement[][]>(messaging.Logger.GetLogsAsJson())!;
        // C is not among the last three rows, because it is still waiting for a possible repeat.
        Assert.Equal(["A (x3) 1", "B 2", "A 0"], rows[^3..].Select(row => $"{row[2]} {row[3]}"));
        Assert.Matches(@"^\d{6}\.\d{7}$", $"{rows[^1][1]}");
    }

    [Theory]
    [InlineData(0, "false")]
    [InlineData(1, "true")]
    public void The_client_line_gives_the_stored_skip_to_the_round_end(int stored, string shown)
    {
        // The setting is stored before the seats are taken, so the client line is written with it.
        using var table = new BotTable(humans: 2, [(SettingKeys.SkipToRoundEnd, stored)]).TakeSeats();
        var rows = JsonSerializer.Deserialize<JsonElement[][]>(table[2].Messaging.Logger.GetLogsAsJson())!;

        Assert.Contains(
            $"PointsToWin: 1000, Language: English, SkipToRoundEnd: {shown}", rows.Select(row => $"{row[2]}"));
    }

    [Fact]
    public void An_upload_in_single_player_neither_completes_the_match_nor_counts_it()
    {
        using var table = new BotTable(humans: 1);
        // Playing into round 2 gives the upload a finished round to tell of.
        table.RunUntilAll(seen => seen.Round.RoundNumber == 2);
        var answers = new List<(WebCall Call, WebReply Reply)>();
        // Attached only now, so that the two answers awaited below are those of this upload.
        table.World.Web.Answered += (call, reply) => answers.Add((call, reply));

        table.Send(1, Commands.WriteDebugInfo, "");
        table.RunUntil(() => answers.Count == 2);

        Assert.Equal(
            ["/debugreceiver.php", "/save_game.php"], answers.Select(answer => answer.Call.Address.AbsolutePath));
        Assert.All(answers, answer => Assert.True(answer.Reply.IsSuccess));
        var history = table.Bots[0].Machine.History;
        // Neither trace of a finished match may be left: no row of single-player statistics, and
        // no team marked complete.
        Assert.Empty(history.Query<SinglePlayerStat>("SELECT * FROM SinglePlayerStat"));
        Assert.All(history.Query<GameInfo>("SELECT * FROM GameInfo"), team => Assert.Equal(0, team.Complete));
    }

    [Fact]
    public void A_meeting_that_is_overdue_has_every_seat_upload_its_log()
    {
        using var table = BotTable.WithKnownHands();
        var uploads = new List<JsonElement>();
        table.World.Web.Answered += (call, reply) =>
        {
            Assert.True(reply.IsSuccess);
            uploads.Add(JsonElement.Parse(((JsonBody)call.Body!).Text));
        };

        // The outage does not cost the next seat, but with the time to think it outlasts the watchdog.
        table.Play(2, "r2");
        table.World.Run(27_000);
        table.CutOff(1, 25_000);
        table.World.Run(3000);

        // Seats 2 to 4 must have uploaded. Seat 1, whose line was cut, may have done so as well,
        // which is why this is no test for equality.
        Assert.Superset(new HashSet<int> { 2, 3, 4 }, uploads.Select(PlayerId).ToHashSet());
        Assert.All(uploads, upload =>
        {
            // Compares names and order, so a member that is added, dropped or moved fails here.
            Assert.Equal(
                ["MatchID", "PlayerID", "GameLog", "RPCList", "Sync", "Draw", "Folder"],
                upload.EnumerateObject().Select(member => member.Name));
            Assert.Equal(LogFolders.Reserve, upload.GetProperty("Folder").GetString());
        });

        static int PlayerId(JsonElement upload) => upload.GetProperty("PlayerID").GetInt32();
    }

    [Fact]
    public void A_failed_request_is_answered_with_a_readable_failure_record()
    {
        // The request runs on the device's loop and sets the answer when it ends; until then it
        // stays null, which is what the run below waits on.
        using var table = new BotTable(humans: 1).TakeSeats();
        string? answer = null;

        // The error text names the path, quotation mark and all.
        table.MachineOf(1).Device.Loop.Start(async () =>
            answer = await table[1].Messaging.Uploads.PostRequest("//elsewhere/\"", "{}"));
        table.RunUntil(() => answer is not null);

        Assert.StartsWith("{\"Error", answer, StringComparison.Ordinal);
        // A quotation mark put into the record unescaped would break the JSON, so parsing it and
        // finding the mark in the text proves the escaping.
        Assert.Contains('"', JsonElement.Parse(answer!).GetProperty("Error").GetString()!);
    }
}
