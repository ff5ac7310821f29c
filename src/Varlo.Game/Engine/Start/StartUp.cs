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

    // Online, from the start step until its outcome is settled: a success, or the start log sent.
    private bool isPending;

    private GameLoop Loop => device.Loop;

    public async Task Start()
    {
        using var deadline = new RoomDeadline(Loop, IsAway, TableTimes.StartTime, table.ctDestroy);
        if (table.singleplayerMode)
        {
            var players = JsonSerializer.Serialize(SinglePlayerSeats());
            messaging.Log.Debug2("Wait to start Game");
            await SendSeats(players);
            return;
        }

        isPending = true;
        var seats = messaging.Seats.IsMaster ? await OnlineSeats() : [];
        // Too few came, and the device is already on its way to the menu: the table's end settles the start.
        if (seats is null)
            return;

        var seatList = JsonSerializer.Serialize(seats);
        messaging.Log.Debug2("Wait to start Game");
        while (!deadline.HasPassed && !table.Round.DiscardRound)
        {
            if (seats.Count > 0 && !table.Round.ReadyToStart)
                await SendSeats(seatList);
            await Loop.Delay(RepeatMilliseconds, table.ctDestroy);
        }

        if (isPending)
            await Conclude(leave: true);
    }

    // A seat on its way back to the room waits for it.
    private bool IsAway() => table.IsSeated && !messaging.Seats.InRoom && !table.exitGame;

    /// <summary>
    /// The table is being destroyed. A start cut short by that is settled now, while the device still knows its
    /// room; the waits of the start then end on their own.
    /// </summary>
    public void TableDestroyed()
    {
        if (isPending)
            Loop.Start(() => Conclude(leave: false));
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

    /// <param name="leave">False when the table is already being left.</param>
    private async Task Conclude(bool leave)
    {
        isPending = false;
        if (table.gameStartSuccessfull)
        {
            device.Settings.SetString(
                SettingKeys.RevengeTeams, string.Join('_', table.players.Select(player => player.NetworkId)));
            return;
        }

        await messaging.Sender.AllPlayersRun(Commands.WriteStartInfo);
        if (leave && !table.SkipToGameEnd)
            exit.ExitGame(SceneNames.MainMenu, debugLog: false);
    }
}
