using System.Runtime;
using Microsoft.Extensions.Logging;
using Varlo.Desktop.Sound;
using Varlo.Desktop.Window;
using Varlo.Game;
using Varlo.Game.Assets;
using Varlo.Platform.Audio;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Phone;
using Varlo.Platform.Scenes;
using Varlo.Platform.Storage;
using Varlo.Platform.Text;
using Varlo.Platform.Web;

namespace Varlo.Desktop;

/// <summary>The game on this computer's window, disk, network and sound devices.</summary>
internal static class DesktopApp
{
#if DEV_BUILD
    private const bool IsDeveloperBuild = true;
#else
    private const bool IsDeveloperBuild = false;
#endif

    public static void Run(DesktopOptions options, ILogger log)
    {
        // A full collection that stops the game takes longer than a frame.
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        WarmUp.Begin();
        using var window = new GameWindow();
        log.LogInformation("Drawing {How}", window.UsesGl ? "with GL" : "in software");

        var loop = new GameLoop(TimeProvider.System, log);
        using var settingsFile = new BackgroundSettings(new SettingsFolder(options.Home, log));
        var settings = new StoredSettings(settingsFile, loop);
        using var history = SqlStore.Open(Path.Combine(options.Home, SettingsFolder.HistoryFile));
        using var transport = new HttpTransport();
        var stage = new Stage(loop);
        var device = new Device
        {
            Loop = loop,
            Log = log,
            Random = new Random(),
            Settings = settings,
            Texts = new StringTable(VarloLanguages.All, settings),
            Web = new WebRequests(loop, transport, options.Addresses, settings),
            Addresses = options.Addresses,
            NetworkTime = new SntpClient(options.Addresses.TimeServer, TimeProvider.System),
            History = history,
            Multiplayer = new MultiplayerClient(loop, log, SignalRLink.To(options.Addresses.Relay)),
            Stage = stage,
            Audio = new Mixer(loop) { Microphone = new Microphone() },
            Phone = new DesktopServices
            {
                Resolution = () => $"{stage.Display.Width} x {stage.Display.Height} @ {stage.Display.RefreshRate}Hz",
                KeepScreenAwake = GameWindow.KeepScreenAwake,
                Browse = GameWindow.Browse,
            },
            IsDeveloperBuild = IsDeveloperBuild,
        };

        // Looking for a sound device can take a while, so the first picture comes first.
        using var speaker = new Speaker(device.Audio);
        loop.Start(async () =>
        {
            await loop.NextFrame();
            await loop.NextFrame();
            WarmUp.Rehearse();
            if (!speaker.TryOpen())
                log.LogWarning("There is no sound device; the game plays on in silence");
        });

        Scenes.Launch(device);
        window.Show(Art.Emblem);
        new FramePump(window, stage).Run();

        stage.Close();
        device.Multiplayer.Disconnect();
        settings.Save();
    }
}
