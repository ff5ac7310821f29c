/*
 * Connects each scene name with the method that builds the scene, and starts the app from that
 * list. Launch registers the builders, prepares the match history, starts the loop and only then
 * loads the main menu, whose name must be registered by that point.
 */
using Varlo.Game.Engine;
using Varlo.Game.Online;
using Varlo.Game.Records;
using Varlo.Game.Shell;
using Varlo.Platform.Scenes;
using VarloServer;

namespace Varlo.Game;

/// <summary>Every scene of the game.</summary>
public static class Scenes
{
    private static readonly (string Name, Action<Scene, Device> Build)[] All =
    [
        (SceneNames.MainMenu, MainMenu.Build),
        (SceneNames.FirstStart, FirstStart.Build),
        (SceneNames.Settings, Settings.Build),
        (SceneNames.DevSettings, DevSettings.Build),
        (SceneNames.Table, VarloCore.Build),
        (SceneNames.GameOver, GameOver.Build),
        (SceneNames.ReplayMatches, ReplayMatches.Build),
        (SceneNames.Lobby, Launcher.Build),
        (SceneNames.WaitRoom, Waitroom.Build),
        (SceneNames.BufferRoom, BufferRoom.Build),
        (SceneNames.ToSlowConnection, ToSlowConnection.Build),
    ];

    /// <summary>Starts the app: its first frame shows the main menu.</summary>
    public static void Launch(Device device)
    {
        // The developer settings are registered in a developer build only; the other scenes are
        // registered in each build.
        var inThisBuild = All.Where(scene => device.IsDeveloperBuild || scene.Name != SceneNames.DevSettings);
        foreach (var (name, build) in inThisBuild)
            device.Stage.Register(name, scene => build(scene, device));
        HistoryTables.AddMissing(device.History);
        // The method is handed over uncalled, for the loop to run: it resends logouts kept from an
        // earlier run.
        device.Loop.Start(new Client(device).SendPendingLogoutsAsync);
        device.Stage.Load(SceneNames.MainMenu);
    }
}
