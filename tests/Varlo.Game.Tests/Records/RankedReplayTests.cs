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
    private readonly Stopwatch clock = Stopwatch.StartNew();

    // When each app's clock last moved on, by the real one.
    private readonly Dictionary<TestApp, TimeSpan> lastFrames = [];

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

    /// <summary>
    /// Once all four are in the room, its master starts the match, which the server writes down, and reports it once it
    /// is played. Whoever is master then names the seats and starts, again and again until the sitting is heard, as the
    /// ready check and its acknowledgements do: a line lost on the way can have made another seat master.
    /// </summary>
    private void Report(List<TestApp> players, List<RoundInfo> rounds)
    {
        var seats = players.Select((player, seat) => new Player(seat + 1, "", isAI: false, bonus: 0, player.Settings.GetString(SettingKeys.UserId), level: 1)).ToList();
        TestApp? master = null;
        var nextStart = TimeSpan.Zero;
        AwaitRelay(() =>
        {
            master = players.FirstOrDefault(player => player.Device.Multiplayer.IsMasterClient
                && player.Device.Multiplayer.Room!.ActivePlayers.Count() == players.Count);
            if (master is null || players.Any(player => !player.Device.Multiplayer.InRoom))
                return false;
            if (master.Device.Multiplayer.SittingOf(MatchId) is not null)
                return true;
            if (clock.Elapsed >= nextStart)
            {
                nextStart = clock.Elapsed + TimeSpan.FromSeconds(1);
                master.Device.Multiplayer.Call(Commands.GetPlayerListAndStartGame.Name, CallTarget.Others, Envelope(JsonSerializer.Serialize(seats)));
                master.Device.Multiplayer.Call(Commands.ReadyToStartGame.Name, CallTarget.Others, Envelope(MatchId));
            }

            return false;
        });

        var device = master!.Device;
        device.Match.Load(MatchId, rounds);
        var body = MatchReport.Json(
            device.Match, seats, isPrivate: false, debugging: false, device.Version, device.Multiplayer.SittingOf(MatchId));
        device.Loop.Start(async () => Assert.Equal("", (await device.Web.PostJson("save_game.php", body)).Error));
        master.Run(100);
    }

    private static string Envelope(string value) => JsonSerializer.Serialize(
        new { c = "", s = 1, r = 0, ts = "1", a = 0, m = true, d = false, v = value });

    private TestApp InLobby(string name)
    {
        var app = new TestApp(relay: SignalRLink.To(server.Address)).Using(server.Address).LaunchToMenu();
        apps.Add(app);
        app.Device.Multiplayer.Listen(new Comings(app, clock), CancellationToken.None);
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

    private static string Picture(TestApp app)
    {
        var client = app.Device.Multiplayer;
        var room = client.Room is { } joined
            ? string.Join(' ', joined.Players.Select(player => $"{player.Number}{(player == joined.Master ? "*" : "")}{(player.IsInactive ? "-" : "")}{(player == joined.Self ? "(me)" : "")}"))
            : "no room";
        return $"{app.Settings.GetString(SettingKeys.UserId)}: {client.State}, {room}\n  {string.Join("\n  ", app.LogLines.TakeLast(4))}";
    }

    // Each app's clock follows the real one while the test waits, and never runs ahead of it: a slow machine makes an
    // app time out no sooner than a player's, and its pings keep its line, which the relay gives up when it stays silent. An app whose line gave up connects again after its pause and takes its place in the room back,
    // as the waiting room does.
    private void AwaitRelay(Func<bool> condition)
    {
        for (var waited = Stopwatch.StartNew(); !condition(); Thread.Sleep(5))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), $"{string.Join("\n", apps.Select(Picture))}\n{server.Output}");
            foreach (var app in apps)
            {
                var client = app.Device.Multiplayer;
                if (client.State == ConnectionState.Disconnected && client.LastRoom is not null)
                    client.ReconnectAndRejoin();
                var lastFrame = lastFrames.GetValueOrDefault(app, clock.Elapsed);
                if (clock.Elapsed - lastFrame >= TimeSpan.FromMilliseconds(TestApp.FrameMilliseconds))
                {
                    app.Run();
                    lastFrame = clock.Elapsed;
                }
                else
                {
                    app.Device.Loop.Step();
                }

                lastFrames[app] = lastFrame;
            }
        }
    }

    /// <summary>Writes down in the app's log when its line gave up and when it was in the room, for a failure to show.</summary>
    private sealed class Comings(TestApp app, Stopwatch clock) : IRoomListener
    {
        public void OnDisconnected(DisconnectCause cause) => app.LogLines.Add($"Line lost ({cause}) at {clock.Elapsed}");

        public void OnJoinedRoom() => app.LogLines.Add($"In the room at {clock.Elapsed}");
    }
}
