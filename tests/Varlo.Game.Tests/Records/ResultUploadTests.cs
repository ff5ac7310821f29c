using Varlo.Game.Tests.Engine;
using Varlo.Simulator.Play;

namespace Varlo.Game.Tests.Records;

public class ResultUploadTests
{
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
        var audit = new ResultAudit(table.World);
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

        Assert.Empty(audit.Faults(table.Bots));
    }
}
