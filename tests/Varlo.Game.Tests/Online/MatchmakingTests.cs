/*
 * Drives whole apps through the lobby, the public waiting room and private tables up to where a
 * match would begin, and checks who ends in which room. xUnit builds the class anew for each case,
 * so each has its own Crowd, relay and clock. A test clicks, calls or cuts a line, lets crowd time
 * pass, and then reads the scene, the relay room, the labels or the recorded web calls. Cutting a
 * line leaves the app running, so it can notice the loss and come back by itself.
 */
using Varlo.Game.Online;
using Varlo.Game.Shell;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Scenes;
using Varlo.Platform.Web;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;

namespace Varlo.Game.Tests.Online;

public sealed class MatchmakingTests : IDisposable
{
    private readonly Crowd crowd = new();

    public void Dispose() => crowd.Dispose();

    [Fact]
    public void Of_five_who_are_called_four_reach_the_table_and_one_waits_on()
    {
        List<TestApp> all =
            [crowd.Waiting("a"), crowd.Waiting("b"), crowd.Waiting("c"), crowd.InLobby("d"), crowd.InLobby("e")];
        // One of the three who wait plays alone meanwhile, and has to be called out of that game
        // like the others.
        all[2].Click(Waitroom.SingleplayerButton);
        // Both click before any time passes, so the fourth and the fifth player arrive together
        // and compete for the last seat.
        all[3].Click(LobbyView.RankedButton);
        all[4].Click(LobbyView.RankedButton);
        crowd.Run(3000);

        var called = all.FindAll(app => app.Scene.Name == SceneNames.BufferRoom);
        called.ForEach(app => app.Click(BufferRoom.StartButton));
        crowd.Await(SceneNames.Table, called);

        // Single proves that exactly one of the five was not called, and so that four were.
        var fifth = Assert.Single(all.Except(called));
        Assert.Contains("Join Failed:32765", fifth.LogLines);
        Assert.Equal((SceneNames.WaitRoom, "Lobby1000"), (fifth.Scene.Name, fifth.Device.Multiplayer.Room?.Name));
        // One distinct name means that the four share one table, and the prefix shows that it is
        // named after "a", who came first.
        Assert.StartsWith(
            "Table_a_", Assert.Single(called.Select(app => app.Device.Multiplayer.Room!.Name).Distinct()));
        Assert.False(all[2].Device.singleplayerMode);
    }

    [Fact]
    public void Logging_out_in_the_lobby_ends_the_token_on_the_server_too()
    {
        var ann = crowd.InLobby("ann");
        ann.Click(LobbyView.LogoutButton);
        crowd.Run(100);

        Assert.Equal((SceneNames.MainMenu, false), (ann.Scene.Name, ann.Settings.HasKey(SettingKeys.Token)));
        // InLobby stored the user name as the token, hence the token "ann" in the form.
        Assert.Contains(ann.WebCalls, call => call.Body is FormBody form
            && form.Fields.SequenceEqual([("action", "logout"), ("token", "ann")]));
    }

    [Fact]
    public void One_who_does_not_press_start_is_kept_out_for_a_minute_and_nobody_can_press_it_for_them()
    {
        List<TestApp> keen = [crowd.Waiting("a"), crowd.Waiting("b"), crowd.Waiting("c")];
        var idle = crowd.Waiting("d");
        crowd.Await(SceneNames.BufferRoom, [.. keen, idle]);

        keen.ForEach(app => app.Click(BufferRoom.StartButton));
        // A false report that "d" is ready, sent by "a". If it counted, all four would be ready
        // and the table would start, and the waits below would fail.
        keen[0].Device.Multiplayer.Call(RoomCalls.IAmReady, CallTarget.All, "d");
        crowd.Await(SceneNames.WaitRoom, keen);
        crowd.Await(SceneNames.Lobby, idle);

        // After 55 seconds the ban still holds and the click brings the warning. The 5 seconds
        // further down complete the minute, and the same click then leads back into the queue.
        crowd.Run(55_000);
        idle.Click(LobbyView.RankedButton);
        Assert.True(idle.Shows(idle.Device.Texts["WarningTimeTitle"]));
        // The three who pressed start kept their places; sorting makes the check independent of
        // the order of rows.
        Assert.Equal(["a", "b", "c"], Listed(keen[0]).Order());

        idle.Click(AlertPopup.OkButton);
        crowd.Run(5000);
        idle.Click(LobbyView.RankedButton);
        crowd.Await(SceneNames.BufferRoom, [.. keen, idle]);
    }

    [Fact]
    public void Only_the_master_starts_a_table_and_everybody_is_ready_only_for_themselves()
    {
        List<TestApp> all = [crowd.Waiting("a"), crowd.Waiting("b")];
        // The forger came second, so "a" is the master of the room.
        var forger = all[1].Device.Multiplayer;

        // One sender claims readiness for all four ids, then orders the start of a table. Were
        // either believed, somebody would leave the public room.
        foreach (var id in new[] { "1", "2", "3", "4" })
            forger.Call(RoomCalls.CheckAllClientsAreReady, CallTarget.All, id);
        forger.Call(RoomCalls.StartGameFromMasterclient, CallTarget.AllViaServer, "Table_forged");
        crowd.Run(3000);

        Assert.All(all, app => Assert.Equal("Lobby1000", app.Device.Multiplayer.Room?.Name));
    }

    [Fact]
    public void Strangers_who_enter_and_leave_the_public_room_without_end_have_those_who_wait_there_announce_once_a_window()
    {
        List<TestApp> waiting = [crowd.Waiting("a"), crowd.Waiting("b"), crowd.Waiting("c")];
        List<IRelayLink> strangers = [crowd.Stranger("x"), crowd.Stranger("y")];
        strangers.ForEach(stranger => stranger.Send(new Ping(0, 150_000)));

        // Each time the room is full the others check who is ready. Each stranger stays within its allowance, and is in
        // the room at the end of each step, to hear them.
        var heard = new List<string>();
        // 1500 frames of 20 ms are 30 seconds. With three entries by each of two strangers per
        // frame, the room sees 9000 entries in that time.
        for (var frame = 0; frame < 1500; frame++)
        {
            foreach (var stranger in strangers)
            {
                for (var entry = 0; entry < 3; entry++)
                {
                    // Leaving comes first, so that each pass ends with a join.
                    stranger.Send(new Leave());
                    stranger.Send(new JoinOrCreate("Lobby1000", new RoomOptions(50, 15_000)));
                }
            }

            crowd.Run(20);
            foreach (var stranger in strangers)
            {
                // Each inbox is emptied every frame, and only the readiness checks are kept, by
                // the id in their first argument.
                while (stranger.TryReceive(out var arrival))
                {
                    if (arrival.Notice is Called { Method: RoomCalls.CheckAllClientsAreReady } called)
                        heard.Add(called.Arguments[0]);
                }
            }
        }

        strangers.ForEach(stranger => stranger.Dispose());
        // The relay threw none of the waiting players off for sending too much in answer to the
        // strangers.
        Assert.Equal([0, 0, 0], waiting.Select(app => crowd.LineOf(app).ThrownOff));
        Assert.InRange(heard.Distinct().Count(), 1, waiting.Count);
        // Half a minute holds six windows of five seconds, and the first may have begun before.
        Assert.InRange(heard.Count, 1, strangers.Count * waiting.Count * 7);
    }

    [Fact]
    public void A_host_on_a_slow_line_still_seats_the_chosen_partner_at_a_table_named_after_themselves()
    {
        // The host's line reads this variable each time it needs a delay, so the later assignment
        // slows a line already in use.
        var hostDelay = 20;
        var host = crowd.AtPrivateTable("ann", "Ann", () => hostDelay);
        // Typed in capitals, yet the guest lands at the table called "Ann": the case of the name
        // makes no difference.
        var guest = crowd.AtPrivateTable("bob", "ANN");
        host.Click(Waitroom.AddAIButton);
        host.Click(Waitroom.AddAIButton);
        crowd.Run(300);
        Assert.True(guest.Shows("Ann"));
        Assert.Equal(["[KI] Phoenix", "[KI] Dragon", "ann", "bob"], Listed(guest));

        // Index 2 is the third choice and picks bob, who is therefore expected two places after
        // ann, with the computer players between them.
        host.Choose(ChooseTeammate.DropdownName, 2);
        host.Click(ChooseTeammate.PlayButton);
        // Slowed only after the click, so that the start goes out and the guest can overtake the
        // host on the way to the table.
        hostDelay = 600;
        crowd.Await(SceneNames.Table, host, guest);

        // Number 2 shows that the guest entered the new room first; the host must be its master
        // all the same.
        Assert.True(host.Device.Multiplayer is { IsMasterClient: true, LocalPlayer.Number: 2 });
        Assert.Equal(
            ["ann", "[KI] Dragon", "bob", "[KI] Phoenix"],
            ChooseTeammate.createTeams(host.Device, privateTable: true)!.Select(player => player.PlayerName));

        // At the guest the same call yields no seats, and the guest then ends in the main menu.
        Assert.Null(ChooseTeammate.createTeams(guest.Device, privateTable: true));
        crowd.Await(SceneNames.MainMenu, guest);
    }

    [Fact]
    public void A_full_private_table_says_so_and_a_guest_who_loses_the_line_comes_back_to_it()
    {
        // Each letter is one player, and four fill the table, so the fifth is turned away.
        var seated = "abcd".Select(name => crowd.AtPrivateTable($"{name}", "ours")).ToList();
        var late = crowd.AtPrivateTable("e", "ours");
        Assert.True(late.Shows(late.Device.Texts["TableFullTitle"]));

        crowd.LineOf(seated[3]).Cut();
        crowd.Run(12_000);
        // With a player missing the host can no longer choose a teammate. Once the line is back
        // the dialog returns, offering the three others but not the host.
        Assert.Null(seated[0].Scene.Find(ChooseTeammate.DialogName));

        crowd.LineOf(seated[3]).Restore();
        crowd.Run(2000);
        Assert.Equal(["b", "c", "d"], seated[0].Scene.Get<Dropdown>(ChooseTeammate.DropdownName).Options);
    }

    [Theory]
    [InlineData(false, SceneNames.Lobby)]
    [InlineData(true, SceneNames.Table)] // the game played while waiting goes on
    public void A_guest_away_for_longer_than_the_table_waits_is_told_and_joins_no_queue(bool alone, string scene)
    {
        var host = crowd.AtPrivateTable("ann", "ours");
        var guest = crowd.AtPrivateTable("bob", "ours");
        // Playing alone puts the guest in the table scene, while the seat at the private table
        // remains taken.
        if (alone)
            guest.Click(Waitroom.SingleplayerButton);
        crowd.LineOf(guest).Cut();
        // Forty seconds outlast the time for which the table keeps the seat, so the guest cannot
        // simply rejoin.
        crowd.Run(40_000);
        crowd.LineOf(guest).Restore();
        crowd.Run(5000);

        Assert.True(guest.Shows(guest.Device.Texts["TableLostText"]));
        Assert.Null(guest.Device.Multiplayer.Room);
        guest.Click(Widgets.Dialog.CloseButton);
        crowd.Run(1000);
        // Closing the message must not put the guest into any room, neither the public one nor a
        // new private one.
        Assert.Equal((scene, null), (guest.Scene.Name, guest.Device.Multiplayer.Room));
        Assert.Equal(["ann"], Listed(host));
    }

    [Theory]
    [InlineData(0, "prv_ours")] // back before the table gave the seat up
    [InlineData(40_000, null)]
    public void Leaving_a_game_played_while_waiting_leads_back_to_the_private_table_and_never_to_a_queue(
        int awayMs, string? room)
    {
        crowd.AtPrivateTable("ann", "ours");
        var guest = crowd.AtPrivateTable("bob", "ours");
        var client = guest.Device.Multiplayer;
        guest.Click(Waitroom.SingleplayerButton);
        crowd.LineOf(guest).Cut();
        crowd.Run(awayMs);
        // The app needs time to notice the cut. With awayMs at 0 this wait alone decides how long
        // the line is down, which is still short enough to keep the seat.
        crowd.RunUntil(() => client.State == ConnectionState.Disconnected);
        crowd.LineOf(guest).Restore();

        // Where the table leads whoever leaves a game that they played while waiting.
        guest.Open(SceneNames.WaitRoom);
        crowd.Run(5000);

        // Exactly one of two outcomes is allowed: back in the private room without a message, or
        // in no room with the message.
        Assert.Equal((room, room is null), (client.Room?.Name, guest.Shows(guest.Device.Texts["TableLostText"])));
    }

    [Theory]
    [InlineData(3000, true)]
    [InlineData(20_000, true)] // the room still holds the start for the guest
    [InlineData(34_000, false)] // the guest's place outlived the host's, and the start with it
    [InlineData(45_000, false)]
    public void A_guest_whose_line_is_down_when_the_host_starts_follows_to_the_table_or_is_told_it_is_lost(
        int awayMs, bool follows)
    {
        var host = crowd.AtPrivateTable("ann", "ours");
        var guest = crowd.AtPrivateTable("bob", "ours");
        host.Click(Waitroom.AddAIButton);
        host.Click(Waitroom.AddAIButton);
        crowd.Run(300);
        // Cut before the host clicks, with no time in between, so the start cannot reach the guest
        // directly.
        crowd.LineOf(guest).Cut();
        host.Click(ChooseTeammate.PlayButton);
        crowd.Run(awayMs);
        crowd.LineOf(guest).Restore();
        crowd.Run(10_000);

        // Read after the host has moved on, so this is the name of the new table, not of the
        // private waiting room.
        var table = host.Device.Multiplayer.Room!.Name;
        Assert.Equal(
            (follows ? table : null, !follows),
            (guest.Device.Multiplayer.Room?.Name, guest.Shows(guest.Device.Texts["TableLostText"])));
        // The host gets to play in every case, whether or not the guest follows.
        crowd.Await(SceneNames.Table, host);
        if (follows)
            crowd.Await(SceneNames.Table, guest);
    }

    [Fact]
    public void While_the_table_waits_for_a_guest_who_is_late_the_others_see_who_has_come()
    {
        var (host, guest) = HostWithTwoGuestsAndTheComputer();
        crowd.Run(300);
        crowd.LineOf(guest).Cut();
        host.Click(ChooseTeammate.PlayButton);
        crowd.Run(10_000);

        Assert.True(host.Shows(host.Device.Texts["PromptWait"]));
        // Bob is missing from the rows, and exactly one label marks a free seat, so the four
        // places are all accounted for.
        Assert.Equal(["[KI] Phoenix", "ann", "cid"], Listed(host));
        Assert.Single(host.Scene.All<Label>(), label => label.IsShown && label.Text == host.Device.Texts["WaitFreeSeat"]);

        // The table was still waiting after ten seconds, so the late guest gets the seat and the
        // match can begin for both.
        crowd.LineOf(guest).Restore();
        crowd.Await(SceneNames.Table, host, guest);
    }

    [Fact]
    public void A_guest_paused_on_the_way_to_the_table_follows_the_host_there_on_resuming()
    {
        var (host, guest) = HostWithTwoGuestsAndTheComputer();
        crowd.Run(300);
        host.Click(ChooseTeammate.PlayButton);
        // Long enough for the start to go out, and then the guest is paused before the move is
        // complete. The host must not be lost from sight during the three seconds of pause.
        crowd.Run(300);
        guest.Device.Stage.SetPaused(true);
        crowd.Run(3000);
        guest.Device.Stage.SetPaused(false);
        crowd.Run(5000);

        Assert.Equal(host.Device.Multiplayer.Room!.Name, guest.Device.Multiplayer.Room?.Name);
    }

    [Fact]
    public void A_newcomer_follows_no_start_that_the_room_kept_from_before_them_whoever_gave_it()
    {
        // Cid knows Ann as the master of another table, and is slow to hear what the room kept.
        var (slow, replies) = (false, 0);
        var ann = crowd.AtPrivateTable("ann", "other");
        var cid = crowd.AtPrivateTable("cid", "other", () => slow && ++replies > 2 ? 400 : 20);
        cid.Click(ScreenFrame.BackButton);
        ann.Click(ScreenFrame.BackButton);
        // Both must be back in the lobby, since the rest of the test reuses these two apps instead
        // of making new ones.
        crowd.Await(SceneNames.Lobby, cid, ann);
        crowd.Run(2000);

        ann.Click(LobbyView.FriendsButton);
        ann.Type(CreateOwnTable.NameField, "ours");
        ann.Click(CreateOwnTable.CreateButton);
        crowd.AtPrivateTable("bob", "ours");
        ann.Click(Waitroom.AddAIButton);
        ann.Click(Waitroom.AddAIButton);
        crowd.Run(300);
        ann.Click(ChooseTeammate.PlayButton);
        // Ann and bob leave for their table here, so cid later enters a room that its players have
        // left.
        crowd.Run(3000);

        slow = true;
        cid.Click(LobbyView.FriendsButton);
        cid.Type(CreateOwnTable.NameField, "ours");
        cid.Click(CreateOwnTable.CreateButton);
        crowd.Run(5000);

        // Cid is neither told of a start nor drawn along by one: cid stays in the room and becomes
        // its master.
        Assert.False(cid.Shows(cid.Device.Texts["TableStartedText"]));
        Assert.Equal(("prv_ours", true), (cid.Device.Multiplayer.Room?.Name, cid.Device.Multiplayer.IsMasterClient));
    }

    [Fact]
    public void A_guest_already_gone_when_the_host_starts_without_them_is_told_so_on_coming_back()
    {
        var (host, guest) = HostWithTwoGuestsAndTheComputer();
        crowd.LineOf(guest).Cut();
        // After twelve seconds bob's place can be filled. The second computer player takes it, and
        // ann, cid and the two computers make four.
        crowd.Run(12_000);
        host.Click(Waitroom.AddAIButton);
        crowd.Run(300);
        host.Click(ChooseTeammate.PlayButton);
        crowd.Run(5000);
        crowd.LineOf(guest).Restore();
        crowd.Run(5000);

        // The message is that the table has started, not that it was lost, because the others went
        // on without bob.
        Assert.True(guest.Shows(guest.Device.Texts["TableStartedText"]));
        guest.Click(Widgets.Dialog.CloseButton);
        crowd.Run(1000);
        Assert.Equal((SceneNames.Lobby, null), (guest.Scene.Name, guest.Device.Multiplayer.Room));
    }

    [Fact]
    public void An_unreachable_relay_is_told_and_tried_again_and_the_way_back_stays_open()
    {
        var app = crowd.InLobby("a");
        crowd.LineOf(app).Cut();
        crowd.Run(15_000);
        Assert.True(app.Shows(app.Device.Texts["LobbyUnreachable"]));
        // The notice must leave the back button within reach, so that nobody is stuck while the
        // relay is away.
        Assert.NotNull(app.Scene.PointOn(app.Scene.Find(Widgets.ScreenFrame.BackButton)!));

        crowd.LineOf(app).Restore();
        // No click is needed: once the line is restored the app connects by itself.
        crowd.AwaitConnection(app);
    }

    /// <summary>
    /// The limit is on the round trip: 120 ms each way gives 240 and passes, 121 gives 242 and is
    /// turned away.
    /// </summary>
    [Theory]
    [InlineData(120, SceneNames.WaitRoom)]
    [InlineData(121, SceneNames.ToSlowConnection)]
    public void A_round_trip_above_240_ms_is_too_slow_and_is_reported(int oneWayMs, string scene)
    {
        var app = crowd.InLobby("a b", () => oneWayMs);
        app.Click(LobbyView.RankedButton);
        crowd.Run(1000);

        Assert.Equal(scene, app.Scene.Name);
        // The report is expected only from the slow case. The space in the name "a b" must arrive
        // encoded as %20.
        Assert.Equal(scene != SceneNames.WaitRoom,
            app.WebCalls.Exists(call => call.Address.Query == "?user=a%20b&ping=242&server=home"));
    }

    [Fact]
    public void An_app_that_has_grown_too_old_is_sent_to_the_menu_before_the_match()
    {
        var old = crowd.Waiting("a");
        // Changed only once the app is waiting, so the check that catches it is a later one than
        // that of the lobby.
        old.Server = _ => new WebReply(200, """{"a_version":1.1}""");

        "bcd".ToList().ForEach(name => crowd.Waiting($"{name}"));

        crowd.Await(SceneNames.MainMenu, old);
    }

    [Fact]
    public void Players_whom_the_server_reports_are_listed_once_and_replaced_by_the_next_reply()
    {
        var app = crowd.Waiting("name1");
        // The server's replies carry ids and levels but no names, so the names in the rows have to
        // come from this table.
        for (var id = 1; id <= 12; id++)
            app.Device.History.Execute("INSERT INTO UserTable (ID, Name) VALUES (?, ?)", id, $"name{id}");

        // An empty reply still leaves one row, the player's own. In the other replies name1 is
        // also among those reported, and must not appear twice.
        foreach (var (count, rows) in new[] { (12, 12), (2, 2), (0, 1) })
        {
            var players = Enumerable.Range(1, count).Select(id => $$"""{"id":"{{id}}","level":"4"}""");
            app.Server = _ => new WebReply(200, $"[{string.Join(',', players)}]");
            crowd.Run(5500);
            Assert.Equal(Enumerable.Range(1, rows).Select(id => $"name{id}"), Listed(app));
        }

        Assert.Equal("""{"ActiveUsers":"id-name1","Action":"active","Playmode":"home"}""",
            ((JsonBody)app.WebCalls[^1].Body!).Text);
    }

    [Fact]
    public void A_rematch_takes_one_vote_of_each_player_and_chat_shows_the_true_sender()
    {
        var all = "abcd".Select(name => crowd.AtPrivateTable($"{name}", "ours")).ToList();
        // The fourth player stays away at first, so that votes and messages can arrive before
        // their screen exists.
        OpenChat(all[..3]);
        all[0].Type(ChatView.InputField, "well played");
        all[0].Click(ChatView.SendButton);
        // Sent by "b" in the name of "c"; the bubble at the third player must name "b".
        all[1].Device.Multiplayer.Call(RoomCalls.ReceiveChatMessage, CallTarget.All, "c", "forged");
        all[..3].ForEach(app => app.Click(ChatView.RematchButton));
        // A second vote by "b". If it counted, three voters would make four votes and the rematch
        // would start without the last player.
        all[1].Device.Multiplayer.Call(RoomCalls.OnRevenge, CallTarget.AllBuffered);
        crowd.Run(2000);
        Assert.Equal(["well played"], Bubbles(all[0], ChatView.OwnBubble));
        // A bubble of somebody else holds two labels, the sender and the text, while one's own
        // holds only the text.
        Assert.Equal(["a", "well played", "b", "forged"], Bubbles(all[2], ChatView.OtherBubble));

        // The last player reaches the screen after the others have voted.
        OpenChat(all[3..]);
        all[3].Click(ChatView.RematchButton);
        crowd.Await(SceneNames.Table, all);

        OpenChat(all);
        all[0].Click(ChatView.RematchButton);
        // One player closes the chat, so this rematch can no longer take place. The others stay
        // where they are, and the button goes dead even for someone who has not voted.
        all[3].Click(ChatView.CloseButton);
        crowd.Run(2000);
        Assert.All(all, app => Assert.Equal(SceneNames.GameOver, app.Scene.Name));
        Assert.False(all[1].Scene.Get<Button>(ChatView.RematchButton).Interactable);
    }

    /// <summary>
    /// Ann, bob, cid and one computer player fill the four seats. Cid is not returned, as the tests
    /// only need a third person who stays connected.
    /// </summary>
    private (TestApp Host, TestApp Guest) HostWithTwoGuestsAndTheComputer()
    {
        var host = crowd.AtPrivateTable("ann", "ours");
        var guest = crowd.AtPrivateTable("bob", "ours");
        crowd.AtPrivateTable("cid", "ours");
        host.Click(Waitroom.AddAIButton);
        return (host, guest);
    }

    /// <summary>
    /// Reads the names from the labels on screen, in scene order, so it reports what the player
    /// sees and not what the relay knows.
    /// </summary>
    private static IEnumerable<string> Listed(TestApp app) =>
        app.Scene.All<Label>().Where(label => label.Name == PlayerRows.Username).Select(label => label.Text);

    private static IEnumerable<string> Bubbles(TestApp app, string side) =>
        app.Scene.All<Column>().Where(bubble => bubble.Name == side).SelectMany(bubble => bubble.All<Label>())
            .Select(label => label.Text);

    private void OpenChat(List<TestApp> apps)
    {
        foreach (var app in apps)
        {
            // The scene must be registered before it is opened. It holds nothing but the chat,
            // which is enough for votes and messages.
            app.Device.Stage.Register(SceneNames.GameOver, scene => scene.Attach(new ChatManager(app.Device)));
            app.Open(SceneNames.GameOver);
        }

        crowd.Run(100);
    }
}
