using Varlo.Game.Tests.Engine;
using Varlo.Server.Web;
using Varlo.Simulator.Bots;
using Varlo.Simulator.Play;
using VarloServer;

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

    [Theory]
    [InlineData(null)]
    [InlineData("Eve")] // somebody else logs in at once on the same device
    public void A_logout_while_the_result_waits_for_the_server_ends_the_login_only_once_the_match_is_rated_and_filed(
        string? nextPlayer)
    {
        using var table = new BotTable(4, [(SettingKeys.PointsToWin, 1)]);
        var audit = new ResultAudit(table.World);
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

        Assert.Empty(audit.Faults(table.Bots));
        table.World.Run(5 * 60_000);
        Assert.All(logins, login => Assert.False(Opens(table, login)));
        Assert.All(devices, device => Assert.Equal(
            nextPlayer is not null, Opens(table, device.Settings.GetString(SettingKeys.Token))));
    }

    private static bool Opens(BotTable table, string login) =>
        !table.World.Web.Backend.Paths.Single(path => path.Pattern == "controller.php").Answer(
            new PathRequest { Caller = "audit", Fields = { ["action"] = "token", ["token"] = login } }).Text
            .Contains("detail", StringComparison.Ordinal);
}
