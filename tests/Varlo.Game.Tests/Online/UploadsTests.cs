/*
 * Plays tables of bots against the simulated web server and checks which uploads it receives and
 * accepts. Each test brings a table to a certain moment, listens to the server's answers, then
 * triggers a report, a discard or an early exit. Listening has to begin before the trigger, and
 * time has to run on afterwards, because uploads are sent and answered only while the world runs.
 */
using System.Text.Json;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Game.Tests.Engine;
using Varlo.Platform.Web;
using Varlo.Rules;

namespace Varlo.Game.Tests.Online;

/// <summary>What a table really sends must be what the server takes, in form and in size.</summary>
public class UploadsTests
{
    [Theory]
    [InlineData(1, 1, PlaySteps.First8Cards)]
    [InlineData(4, 1, PlaySteps.First8Cards)]
    [InlineData(2, 4, PlaySteps.TrickByTrick)] // late enough for a full log
    public void The_server_takes_a_problem_report_with_its_picture_and_logs(int humans, int round, PlaySteps step)
    {
        using var table = new BotTable(humans);
        // An open dialog at the first bot would cover the menu that is clicked next, so the wait
        // also demands that there is none.
        table.RunUntil(() => table[1].Table.Round is var now && now.RoundNumber == round && now.PlayStep == step
            && table.Bots[0].Hands.Dialog is null);
        table.TakeSeats();
        List<(string Path, int Status)> answers = [];
        table.World.Web.Answered += (call, reply) => answers.Add((call.Address.Segments[^1], reply.Status));

        Click(TableObjects.Menu, TableObjects.Report);
        table.Bots[0].Hands.Type(SendReport.TextField, "The Dragon ate my trick.");
        Click(TableObjects.SendReport);
        // Only with a second person at the table are the logs expected as well.
        if (humans > 1)
            table.Send(1, Commands.WriteStartInfo, "");
        table.World.Run(5000);

        string[] logs = humans > 1 ? ["debugreceiver.php", "save_start_log.php"] : [];
        // Several devices may send to the same address, so repeats are dropped. An answer other
        // than 200, or an unexpected path, breaks the equality.
        Assert.Equal(
            logs.Concat(["imagereceiver.php", "save_game.php"]).Order().Select(path => (path, 200)),
            answers.Distinct().Order());

        void Click(params string[] names)
        {
            foreach (var name in names)
            {
                Assert.True(table.Bots[0].Hands.Click(name), name);
                table.World.Run(600);
            }
        }
    }

    [Fact]
    public void A_start_that_ends_in_a_discard_uploads_every_start_log()
    {
        using var table = new BotTable(humans: 2).TakeSeats();
        // The start must still be open on every table, or the discard below would not count as
        // part of it.
        Assert.DoesNotContain(table.Tables, seated => seated.gameStartSuccessfull);
        HashSet<string> uploads = [];
        table.World.Web.Answered += (call, reply) =>
        {
            if (reply.IsSuccess && call.Address.Segments[^1] == "save_start_log.php")
                uploads.Add(JsonElement.Parse(((JsonBody)call.Body!).Text).GetProperty("fileName").GetString()!);
        };

        // Runs on the device's own loop, as the game's code does. Seats count from 1 and bots from
        // 0, so Bots[1] belongs to table[2].
        table.Bots[1].Machine.Device.Loop.Start(() =>
        {
            table[2].launchDiscardRound("a test");
            return Task.CompletedTask;
        });
        table.World.Run(10_000);

        Assert.Equal(2, uploads.Count); // one from each device
    }

    [Theory]
    [InlineData(1)] // the master, while it repeats the seat list
    [InlineData(2)]
    public void A_device_that_leaves_before_the_start_has_succeeded_uploads_its_start_log_once(int seat)
    {
        using var table = new BotTable(humans: 2).TakeSeats();
        var leaver = table.Bots[seat - 1].Machine;
        // Worked out while the device is still in its room, since the name of the room is part of
        // it.
        var fileName = $"{leaver.Device.Multiplayer.Room!.Name}_{leaver.Device.Multiplayer.LocalPlayer.UserID}";
        // A list, not a set, so that a second upload of the same file would be noticed.
        List<string> uploads = [];
        table.World.Web.Answered += (call, reply) =>
        {
            if (reply.IsSuccess && call.Address.Segments[^1] == "save_start_log.php")
                uploads.Add(JsonElement.Parse(((JsonBody)call.Body!).Text).GetProperty("fileName").GetString()!);
        };

        leaver.Device.Loop.Start(() =>
        {
            table[seat].ExitGame(SceneNames.MainMenu, debugLog: false);
            return Task.CompletedTask;
        });
        table.World.Run(100);
        Assert.Equal(SceneNames.Lobby, leaver.Scene.Name);

        // Ten more seconds give a repeated upload time to show itself.
        table.World.Run(10_000);
        Assert.Single(uploads, fileName);
    }
}
