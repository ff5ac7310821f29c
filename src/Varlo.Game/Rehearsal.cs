using System.Text.Json;
using Microsoft.Extensions.Logging;
using Varlo.Game.Assets;
using Varlo.Game.Messaging;
using Varlo.Game.Shell;
using Varlo.Platform.Audio;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Phone;
using Varlo.Platform.Scenes;
using Varlo.Platform.Storage;
using Varlo.Platform.Text;
using Varlo.Platform.Web;

namespace Varlo.Game;

/// <summary>
/// A match that the computer plays alone, unseen and without disk or network. Loading tables, compiling code and
/// preparing the JSON and SQL mappings takes many frames' time, which is thus spent before the player sits down.
/// </summary>
public static class Rehearsal
{
    private const int PointsToWin = 1000;
    private const int MostFrames = 50_000;

    private static readonly TimeSpan FrameTime = TimeSpan.FromMilliseconds(100);

    /// <summary>Tells whether the match was played to its end. May run on any thread.</summary>
    public static bool Play(ILogger log)
    {
        MapBombValues();
        var clock = new VirtualClock();
        using var history = SqlStore.InMemory();
        var device = Create(new GameLoop(clock, log), history, log);
        Scenes.Launch(device);
        device.Multiplayer.PlayOffline();
        device.Stage.Load(SceneNames.Table);

        while (device.Stage.Scene.Name != SceneNames.GameOver && device.Loop.Frame < MostFrames)
        {
            if (device.Table is { IsSeated: true } table)
                table.me.IsAbsent = true;
            clock.Advance(FrameTime);
            device.Loop.Step();
        }

        device.Stage.Close();
        return device.Stage.Scene.Name == SceneNames.GameOver;
    }

    /// <summary>Many a match goes by without a bomb out of turn.</summary>
    private static void MapBombValues()
    {
        JsonSerializer.Deserialize<BombSelection>(new BombSelection(1, "").ToJson());
        JsonSerializer.Deserialize<BombReport>(new BombReport("", 1, "").ToJson());
    }

    private static Device Create(GameLoop loop, SqlStore history, ILogger log)
    {
        var settings = new StoredSettings(new MemorySettings(), loop);
        settings.SetInt(SettingKeys.InitalizedSettings, FirstStart.SettingsVersion);
        settings.SetInt(SettingKeys.PointsToWin, PointsToWin);
        settings.SetBool(SettingKeys.AnimatedCards, true);
        var nowhere = ServerAddresses.At(new Uri("https://localhost"));
        return new Device
        {
            Loop = loop,
            Log = log,
            Random = new Random(1),
            Settings = settings,
            Texts = new StringTable(VarloLanguages.All, settings),
            Web = new WebRequests(loop, new NoNetwork(), nowhere, settings),
            Addresses = nowhere,
            NetworkTime = new KnownNetworkTime(),
            History = history,
            Multiplayer = new MultiplayerClient(loop, log, _ => throw new NotSupportedException(NoNetwork.Reason)),
            Stage = new Stage(loop),
            Audio = new Mixer(loop),
            Phone = new DesktopServices(),
            singleplayerMode = true,
        };
    }

    private sealed class NoNetwork : IWebTransport
    {
        public const string Reason = "A rehearsal has no network.";

        public void Send(WebCall call, Action<WebReply> answer, CancellationToken abandoned) =>
            answer(WebReply.Unanswered(Reason));
    }
}
