using Microsoft.Extensions.Logging;
using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Records;
using Varlo.Platform.Audio;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Multiplayer.Voice;
using Varlo.Platform.Phone;
using Varlo.Platform.Scenes;
using Varlo.Platform.Storage;
using Varlo.Platform.Text;
using Varlo.Platform.Web;
using Varlo.Rules;
using VarloServer;

namespace Varlo.Game;

/// <summary>One running app: what its host gives it, and whatever outlives a scene.</summary>
public sealed class Device
{
    public required GameLoop Loop { get; init; }

    /// <summary>The console.</summary>
    public required ILogger Log { get; init; }

    public required Random Random { get; init; }

    public required StoredSettings Settings { get; init; }

    public required StringTable Texts { get; init; }

    public required WebRequests Web { get; init; }

    public required ServerAddresses Addresses { get; init; }

    public required INetworkTime NetworkTime { get; init; }

    public LogClock LogClock => field ??= new LogClock(Loop);

    /// <summary>Matches, rounds, statistics and account names.</summary>
    public required SqlStore History { get; init; }

    public required MultiplayerClient Multiplayer { get; init; }

    public required Stage Stage { get; init; }

    public required Mixer Audio { get; init; }

    public VoiceChat Voice => field ??= new VoiceChat(Loop, Multiplayer, Audio);

    public required IPhoneServices Phone { get; init; }

    public bool IsDeveloperBuild { get; init; }

    public string Version { get; init; } = typeof(Device).Assembly.GetName().Version!.ToString(2);

    /// <summary>The match being played, or the one played or restored last.</summary>
    public Match Match { get; } = new();

    /// <summary>The running table, or the one left last.</summary>
    public LiveTable? Table { get; set; }

    /// <summary>The last table ended because its room could not be had back; the lobby tells the player so.</summary>
    public bool HasLostTable { get; set; }

    /// <summary>The last table kept dealing one round again on its master's word, and this device left it.</summary>
    public bool HasLeftBrokenTable { get; set; }

    /// <summary>The player's rating, kept as the server holds it through answers that come in any order.</summary>
    public OwnRating Rating => field ??= new OwnRating(Loop, Settings, token => new Client(this).AccountOf(token));

    /// <summary>The table runs without other devices. The screen that opens the table says so.</summary>
    public bool singleplayerMode { get; set; }

    /// <summary>Loads a scene, and remembers the one that is being left.</summary>
    public void LeaveFor(string sceneName)
    {
        Settings.SetString(SettingKeys.LastScene, Stage.Scene.Name);
        Stage.Load(sceneName);
    }
}
