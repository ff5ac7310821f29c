using Varlo.Game.Messaging;

namespace Varlo.Game.Engine;

public sealed class TableExit(Device device, LiveTable table) : ITableExit
{
    /// <summary>Set once it exists: the command layer is itself built on this class.</summary>
    public TableMessaging? Messaging { get; set; }

    public void ExitGame(string newScene, bool debugLog)
    {
        if (table.exitGame)
            return;

        table.leaveTable = table.exitGame = table.Round.DiscardRound = true;
        if (device.Settings.GetString(SettingKeys.LastScene) != SceneNames.ReplayMatches)
            device.Settings.SetString(SettingKeys.LastScene, SceneNames.Table);
        Messaging?.Log.Debug2($"ExitGame({newScene})");

        var isOnline = !table.singleplayerMode;
        var wantsLog = newScene != SceneNames.GameOver && (debugLog || device.IsDeveloperBuild);
        if (isOnline && wantsLog && Messaging is { } messaging && table.IsSeated)
        {
            var folder = device.IsDeveloperBuild ? LogFolders.DebugTests : LogFolders.Reserve;
            device.Loop.Start(() => messaging.Sender.ThisPlayerRuns(Commands.WriteDebugInfo, folder));
        }

        if (newScene is not (SceneNames.MainMenu or SceneNames.GameOver) && (isOnline || device.Multiplayer.IsOffline))
            device.Multiplayer.PlayOffline();

        // Online there is no way straight to the main menu: a player returns to where they were waiting for a table.
        var staysOnline = newScene == SceneNames.MainMenu && !device.Multiplayer.IsOffline;
        device.Stage.Load(!staysOnline ? newScene : isOnline ? SceneNames.Lobby : SceneNames.WaitRoom);
    }
}
