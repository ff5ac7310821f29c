using System.Text.Json;
using Varlo.Game.Messaging;
using Varlo.Game.Online;
using Varlo.Game.Records;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>
/// Forms the table: the master names the four seats, and repeats that until every device has taken them.
/// </summary>
public sealed class StartUp(Device device, LiveTable table, TableMessaging messaging, UserInput screen, ITableExit exit)
{
    private const int PlayersLimit = 10_000;
    private const int PrivateTablePause = 3000;
    private const int RepeatMilliseconds = 100;

    private GameLoop Loop => device.Loop;

    public async Task Start()
    {
        var deadline = Loop.Elapsed + TimeSpan.FromMilliseconds(TableTimes.StartTime);
        var seats = table.singleplayerMode ? SinglePlayerSeats() : messaging.Seats.IsMaster ? await OnlineSeats() : [];
        if (seats is null)
            return;

        var seatList = JsonSerializer.Serialize(seats);
        messaging.Log.Debug2("Wait to start Game");
        if (table.singleplayerMode)
        {
            await SendSeats(seatList);
            return;
        }

        while (Loop.Elapsed < deadline && !table.Round.DiscardRound)
        {
            if (seats.Count > 0 && !table.Round.ReadyToStart)
                await SendSeats(seatList);
            await Loop.Delay(RepeatMilliseconds, table.ctDestroy);
        }

        await Conclude();
    }

    /// <summary>False for a repeated start command.</summary>
    public bool TakeSeats(RpcInfo rpc)
    {
        if (table.Seats.AreTaken)
        {
            messaging.Log.Debug2("GetPlayerListAndStartGame already executed", LogLevel.Warning);
            return false;
        }

        messaging.Log.Debug2("GetPlayerListAndStartGame executed");
        table.Seats.Take(JsonSerializer.Deserialize<List<Player>>(rpc.Value)!);
        var own = table.singleplayerMode
            ? table.Seats[1]
            : messaging.Seats.findVarloPlayer(device.Multiplayer.LocalPlayer);
        if (own is null)
        {
            exit.ExitGame(SceneNames.MainMenu, debugLog: false);
            return false;
        }

        table.SitAt(own.PlayerId);
        foreach (var player in table.players)
            player.LatestAliveSign = Loop.Now.AddMilliseconds(TableTimes.StartTime);
        messaging.Client.logClientInfo();
        if (table.isPrivateTable)
            device.Voice.Open(table.ctDestroy);
        return true;
    }

    private Task SendSeats(string seatList) =>
        messaging.Sender.AllPlayersRun(Commands.GetPlayerListAndStartGame, seatList, senderId: 1);

    private List<Player> SinglePlayerSeats()
    {
        var bonus = device.Settings.GetInt(SettingKeys.Bonus);
        var ownId = device.Multiplayer.IsOffline ? Tips.You : device.Multiplayer.LocalPlayer.UserID;
        return
        [
            .. ReplayHandover.PlaceholderNames.Select((key, index) => index == 0
                ? new Player(1, screen.Tooltips.Text(key), isAI: false, bonus, ownId, level: 0)
                : new Player(index + 1, screen.Tooltips.Text(key), isAI: true, bonus: 0, key, level: 0)),
        ];
    }

    /// <summary>Null when too few have come, and the device is already on its way to the menu.</summary>
    private async Task<List<Player>?> OnlineSeats()
    {
        var needed = device.Settings.GetInt(SettingKeys.PlayersToStartGame);
        if (table.isPrivateTable)
            await Loop.Delay(PrivateTablePause, table.ctDestroy);
        else
            await Loop.Until(AllHaveCome, PlayersLimit, table.ctDestroy);
        return ChooseTeammate.createTeams(device, table.isPrivateTable);

        bool AllHaveCome() => device.Multiplayer.Room?.Players.Count == needed || table.Round.DiscardRound;
    }

    private async Task Conclude()
    {
        if (table.gameStartSuccessfull)
        {
            device.Settings.SetString(
                SettingKeys.RevengeTeams, string.Join('_', table.players.Select(player => player.NetworkId)));
            return;
        }

        await messaging.Sender.AllPlayersRun(Commands.WriteStartInfo);
        if (!table.SkipToGameEnd)
            exit.ExitGame(SceneNames.MainMenu, debugLog: false);
    }
}
