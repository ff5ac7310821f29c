using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Game.Tests.Engine;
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
        table.RunUntil(() => table[1].Table.Round is var now && now.RoundNumber == round && now.PlayStep == step
            && table.Bots[0].Hands.Dialog is null);
        table.TakeSeats();
        List<(string Path, int Status)> answers = [];
        table.World.Web.Answered += (call, reply) => answers.Add((call.Address.Segments[^1], reply.Status));

        Click(TableObjects.Menu, TableObjects.Report);
        table.Bots[0].Hands.Type(SendReport.TextField, "The Dragon ate my trick.");
        Click(TableObjects.SendReport);
        if (humans > 1)
            table.Send(1, Commands.WriteStartInfo, "");
        table.World.Run(5000);

        string[] logs = humans > 1 ? ["debugreceiver.php", "save_start_log.php"] : [];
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
}
