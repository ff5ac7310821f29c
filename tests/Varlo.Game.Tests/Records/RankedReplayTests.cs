using System.Diagnostics;
using System.Text.Json;
using Varlo.Game.Messaging;
using Varlo.Game.Online;
using Varlo.Game.Records;
using Varlo.Game.Shell;
using Varlo.Game.Table;
using Varlo.Game.Tests.Shell;
using Varlo.Platform.Controls;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Scenes;
using Varlo.Rooms;
using Varlo.Rules;
using Varlo.Simulator;

namespace Varlo.Game.Tests.Records;

/// <summary>Whole apps against the real server process.</summary>
public sealed class RankedReplayTests : IDisposable
{
    private const string MatchId = "13411234567";

    private readonly string home = Directory.CreateTempSubdirectory("varlo-").FullName;
    private readonly List<TestApp> apps = [];
    private readonly ServerProcess server;

    public RankedReplayTests() => server = new ServerProcess(home);

    [Fact]
    public void A_match_that_four_players_report_is_found_by_name_and_replayed()
    {
        List<TestApp> players = [Seated("Anna"), Seated("Ben"), Seated("Cleo"), Seated("Dora")];
        var rounds = PlayedMatch();
        var round = rounds[0];
        Report(players, rounds);

        var watcher = InLobby("Eve");
        watcher.Click(LobbyView.ReplayButton);
        watcher.RunUntil(() => watcher.Shows("No ranked matches yet."));
        watcher.Click(ReplayMatches.ActionButton);
        watcher.Type(ReplayMatches.SearchField, "b");
        Choose(watcher, ReplayRows.PlayerRow, () => watcher.Shows("Dora & Ben"));
        Choose(watcher, ReplayRows.MatchRow, () => watcher.Scene.Name == SceneNames.GameOver);
        var handover = new ReplayHandover(watcher.Settings);
        Assert.Equal(("Anna Ben Cleo Dora", 2), (string.Join(' ', handover.ReadNames()), handover.MyPlayerId));
        Assert.Equal(rounds.Count, watcher.Device.Match.RoundLogs.Count);
        Assert.Equal(round.TricksHistory, watcher.Device.Match.RoundLogs[0].TricksHistory);

        Assert.Equal(round.Rank, Replay(watcher, round: 1).Ranking);
        watcher.Click(GameOverView.GoToLobby);
        watcher.RunUntil(() => watcher.Shows("Ben’s matches"));
    }

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(home, recursive: true);
        apps.ForEach(app => app.Device.Multiplayer.Disconnect());
        apps.ForEach(app => app.Dispose());
    }

    private static void Choose(TestApp app, string row, Func<bool> outcome)
    {
        app.Click(row);
        app.Click(ReplayMatches.ActionButton);
        app.RunUntil(outcome);
    }

    /// <summary>Steps through a round on the table until the results are back.</summary>
    private static VarloRound Replay(TestApp app, int round)
    {
        app.Settings.SetBool(SettingKeys.FirstTable, true);
        app.Click(GameOverView.RowName(round));
        app.RunUntil(() => app.Scene.Name == SceneNames.Table && app.Device.Table is { IsSeated: true });
        var (table, next) = (app.Device.Table!, app.Scene.Get<Button>(TableObjects.Play));
        app.RunUntil(
            () =>
            {
                if (next is { Interactable: true, IsDestroyed: false })
                    app.Device.Stage.Input.Click(next);
                return app.Scene.Name == SceneNames.GameOver;
            },
            limitMilliseconds: 600_000);
        return table.Round;
    }

    /// <summary>A ranked match that the app played among bots, as its round logs report it.</summary>
    private static List<RoundInfo> PlayedMatch()
    {
        using var file = typeof(RankedReplayTests).Assembly.GetManifestResourceStream("won-by-team-1.json")!;
        return JsonSerializer.Deserialize<List<RoundInfo>>(file)!;
    }

    /// <summary>The master starts the match, which the server writes down, and reports it once it is played.</summary>
    private void Report(List<TestApp> players, List<RoundInfo> rounds)
    {
        var master = players[0].Device;
        var seats = players.Select((player, seat) => new Player(seat + 1, "", isAI: false, bonus: 0, player.Settings.GetString(SettingKeys.UserId), level: 1)).ToList();
        master.Multiplayer.Call(Commands.GetPlayerListAndStartGame.Name, CallTarget.Others, Envelope(JsonSerializer.Serialize(seats)));
        master.Multiplayer.Call(Commands.ReadyToStartGame.Name, CallTarget.Others, Envelope(MatchId));
        AwaitRelay(() => master.Multiplayer.SittingOf(MatchId) is not null);

        master.Match.Load(MatchId, rounds);
        var body = MatchReport.Json(
            master.Match, seats, isPrivate: false, debugging: false, master.Version, master.Multiplayer.SittingOf(MatchId));
        master.Loop.Start(async () => Assert.Equal("", (await master.Web.PostJson("save_game.php", body)).Error));
        players[0].Run(100);
    }

    private static string Envelope(string value) => JsonSerializer.Serialize(
        new { c = "", s = 1, r = 0, ts = "1", a = 0, m = true, d = false, v = value });

    private TestApp InLobby(string name)
    {
        var app = new TestApp(relay: SignalRLink.To(server.Address)).Using(server.Address).LaunchToMenu();
        apps.Add(app);
        app.Register(name);
        app.Submit(name, AccountSteps.Password);
        app.Click(AlertPopup.OkButton);
        AwaitRelay(() => app.Device.Multiplayer.IsConnected);
        return app;
    }

    private TestApp Seated(string name)
    {
        var app = InLobby(name);
        app.Device.Stage.Register(SceneNames.WaitRoom, _ => { });
        app.Device.Multiplayer.JoinOrCreateRoom($"{RoomNames.RankedPrefix}Anna", new RoomOptions(PlayerTtlMs: 60_000));
        AwaitRelay(() => app.Device.Multiplayer.InRoom);
        return app;
    }

    // The apps' clocks stand still meanwhile, so a slow machine cannot make them time out. A slow machine can still
    // make the relay or the line give up on a connection while it is being made; an app whose line gave up lets its
    // time pass, so that it connects again after its pause, as a player's app would.
    private void AwaitRelay(Func<bool> condition)
    {
        for (var waited = Stopwatch.StartNew(); !condition(); Thread.Sleep(5))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), server.Output);
            foreach (var app in apps)
            {
                if (app.Device.Multiplayer.State == ConnectionState.Disconnected)
                    app.Run();
                else
                    app.Device.Loop.Step();
            }
        }
    }
}
