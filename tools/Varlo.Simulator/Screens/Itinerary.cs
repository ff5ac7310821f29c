/*
 * Steers tours through scripted matches and takes named pictures at set stops. Follow is the way
 * in: it runs the fixed scripts first, then plays further seeded matches only while table moments
 * are missing. The scripts share the album and the language, but each builds and disposes its own
 * simulated worlds. The order of calls matters within a script: the Until methods let the followed
 * bot, Bots[0], act and then leave it at rest, whereas Watch changes nobody's rest. Other bots are
 * held back and released through IsResting.
 */
using Varlo.Game;
using Varlo.Game.Engine;
using Varlo.Game.Online;
using Varlo.Game.Records;
using Varlo.Game.Shell;
using Varlo.Game.Shell.Accounts;
using Varlo.Game.Table;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Rules;
using Varlo.Server.Web;
using Varlo.Simulator.Bots;

namespace Varlo.Simulator.Screens;

/// <summary>The ways that lead past every scene, dialog and moment of the table, in one language.</summary>
public sealed class Itinerary(Album album, int language)
{
    /// <summary>Some moments are rare; if this many matches do not show one, it cannot be reached.</summary>
    private const int MostMatches = 60;

    public void Follow()
    {
        SinglePlayer();
        PrivateTable();
        RankedTable();
        RefusedResult();
        BadLines();
        SideRoads();
        // Missing is asked again before each match, so the loop ends as soon as the album is
        // complete. Seeds start at 2 because a tour uses seed 1 by default; at most 59 further
        // matches are played.
        for (var seed = 2; seed <= MostMatches && Missing().Any(); seed++)
        {
            using var tour = new Tour(album, language, humans: 1, seed);
            tour.PlayOn();
        }
    }

    /// <summary>
    /// Covers only the table moments; a scripted stop that is not reached throws from the tour
    /// instead.
    /// </summary>
    public IEnumerable<string> Missing() =>
        TableMoment.All.Select(moment => moment.Name).Where(name => !album.Has(name));

    private void SinglePlayer()
    {
        using var tour = new Tour(album, language, humans: 1);
        tour.UntilScene(SceneNames.FirstStart).Take("first-start");
        tour.UntilDialog(AlertPopup.DialogName).Take("welcome").Click(AlertPopup.OkButton).Take("main-menu");
        tour.Click(MainMenuView.SettingsButton).Take("settings").Click(SettingsView.SaveButton);
        tour.UntilDialog(TableObjects.HintDialog).Take("first-table-hint");
        tour.UntilAsked(ButtonSteps.PickExCards).Take("pick-up", 3500);
        // Waits for a turn in round 4 or later, so that earlier rounds lie behind the score panel
        // shown next.
        tour.UntilAsked(ButtonSteps.CanDraw, round: 4);
        tour.Click(TableObjects.DisplayPoints).Take("score-panel").Click(TableObjects.DisplayPoints);
        tour.Click(TableObjects.Menu).Take("menu-single-player");
        tour.Click(TableObjects.Report).Take("report").Click(SendReport.Category).Take("report-categories");
        tour.Click(Platform.Controls.Dropdown.OptionName(1), Dialog.CloseButton);
        tour.PlayOn().Take("game-over");
        // Each click first waits 900 ms, so the twelve clicks let the replay run for at least 10.8
        // s before its picture.
        tour.Click(GameOverView.RowName(1)).Wait(3000).Click(Enumerable.Repeat(TableObjects.Play, 12)).Take("replay");
        StraightsOfFourteen(tour);
    }

    /// <summary>The longest plays, the player's and the partner's, shown by replaying a match made for them.</summary>
    private static void StraightsOfFourteen(Tour tour)
    {
        bool IsIn(string scene) => tour.Machine.Scene.Name == scene;
        // Leaves the replay that is still open, since the rows clicked below exist only in the
        // game-over scene.
        tour.Click(TableObjects.Pass).Watch(() => IsIn(SceneNames.GameOver), SceneNames.GameOver);
        // Has to be stored before a row is clicked, so that the replays opened below show the made
        // match instead of the one just played.
        tour.Machine.Device.Settings.SetString(SettingKeys.ReplayMatchInfo, Screens.StraightsOfFourteen.MatchInfo());
        // The pairs must agree with the rounds that MatchInfo builds: seat 1 lays the straight in
        // round 1, seat 3 in round 2.
        foreach (var (round, seat) in new[] { (1, 1), (2, 3) })
        {
            var name = seat == 1 ? "straight-of-fourteen" : "partner-straight-of-fourteen";
            tour.Click(GameOverView.RowName(round)).Watch(() => IsIn(SceneNames.Table), SceneNames.Table);
            // Waits until a full hand lies on the table as one play, belongs to the expected seat
            // and has stopped moving. The seat counts from 1 and the players from 0, so seat 3 is
            // players[2].
            tour.Click(TableObjects.Varlo).Watch(
                () => tour.Screen is { } screen && tour.Machine.Table is { Trick: var trick } table
                    && trick.Challenge.Count == VarloRound.FullHand && trick.Owner == table.players[seat - 1]
                    && !screen.Cards.IsACardInMove(),
                name);
            // No delay is needed, as the condition above has already waited for the cards to rest.
            // Going back to the game-over scene readies the next row.
            tour.Take(name, 0).Click(TableObjects.Pass).Watch(() => IsIn(SceneNames.GameOver), SceneNames.GameOver);
        }
    }

    private void PrivateTable()
    {
        using var tour = new Tour(album, language, humans: 2);
        // Held back until the waiting room has its picture, so that the table cannot fill up
        // before then.
        tour.Bots[1].IsResting = true;
        tour.UntilDialog(LoginPopup.DialogName).Take("login");
        tour.UntilScene(SceneNames.Lobby).Take("lobby");
        tour.UntilDialog(CreateOwnTable.DialogName).Take("create-table");
        tour.UntilScene(SceneNames.WaitRoom).Take("waiting-room-private");
        tour.Bots[1].IsResting = false;
        tour.UntilDialog(ChooseTeammate.DialogName).Take("choose-partner");
        // Taken after 100 ms instead of the usual 900, as a loading popup may not stay that long.
        tour.UntilDialog(LoadingPopup.Name).Take("loading", 100);
        tour.UntilDialog(TableObjects.TeamInfoPopup).Take("teams", 2000);
        tour.UntilAsked(ButtonSteps.CanDraw).Click(TableObjects.Menu).Take("menu-private");
        tour.Click(TableObjects.Leave).Take("leave-table").Click(TableObjects.BackToTable);
        tour.Click(TableObjects.Menu, TableObjects.Away).Take("away", 3000);
        tour.PlayOn().Wait(3000).Take("game-over-private");
    }

    private void RankedTable()
    {
        using var tour = new Tour(album, language, Seats.Count);
        // With one of the four seats' players at rest, the ranked waiting room stays short of a
        // player while its picture is taken.
        tour.Bots[^1].IsResting = true;
        tour.UntilScene(SceneNames.WaitRoom).Take("waiting-room-ranked", 10_000);
        tour.Bots[^1].IsResting = false;
        tour.UntilScene(SceneNames.BufferRoom).Take("pre-game");
        tour.UntilAsked(ButtonSteps.CanDraw, round: 2).Take("ranked-table");
        tour.Click(TableObjects.Menu).Take("menu-ranked").Click(TableObjects.BackToTable);
        // Must come before PlayOn, which runs the rest of the match in one go. The call returns at
        // once and leaves a check behind that repeats as the world runs.
        ServerAwayAtTheEnd(tour);
        tour.PlayOn().UntilDialog(RatingDialog.Name).Take("rating-not-yet-given", 5000);
        // The dialog has been pictured without its points by now; with the server back, they can
        // arrive while it is still open.
        tour.World.Web.IsDown = false;
        var pointsDiff = tour.Machine.Scene.Get<Label>(RatingDialog.PointsDiff);
        // Read before the world runs on, so that any later change of the text shows that the
        // points have come.
        var notYetGiven = pointsDiff.Text;
        tour.Watch(() => pointsDiff.Text != notYetGiven, "the points given late");
        tour.Take("rating", 5000).Click(RatingDialog.Continue)
            .Type(ChatView.InputField, "Good game!").Click(ChatView.SendButton).Take("game-over-ranked");
        tour.Click(ChatView.CloseButton, GameOverView.GoToLobby).UntilScene(SceneNames.Lobby);
        tour.Click(LobbyView.ReplayButton).Take("replay-list");
        tour.Click(ReplayMatches.ActionButton).Take("replay-search");
        // Goes down before the step back, so that the list is opened again with no server to
        // answer it.
        tour.World.Web.IsDown = true;
        tour.Click(ReplayMatches.BackButton).Take("replay-list-unreachable");
        tour.World.Web.IsDown = false;
    }

    /// <summary>The server turns a ranked result away: here the players' logins end there as the match is decided.</summary>
    private void RefusedResult()
    {
        using var tour = new Tour(album, language, Seats.Count, seed: 2);
        // Stops at the first bot whose table knows the match to be decided; the logins must end
        // before the world runs on from there.
        tour.Until(() => tour.Bots.Any(bot => bot.Machine.Table is { IsMatchDecided: true }), "the match's end");
        // Single throws unless exactly one path has this pattern.
        var accounts = tour.World.Web.Backend.Paths.Single(path => path.Pattern == "controller.php");
        foreach (var bot in tour.Bots)
        {
            var login = bot.Machine.Device.Settings.GetString(SettingKeys.Token);
            // Asks the backend directly, without running the world, so that all the logins are
            // ended before any machine acts again. The devices still keep their tokens.
            accounts.Answer(new PathRequest { Caller = "host", Fields = { ["action"] = "logout", ["token"] = login } });
        }

        tour.UntilDialog(RatingDialog.Name).Take("rating-not-counted", 5000);
    }

    /// <summary>The web server goes away as the match is decided, and stays away until it is let back.</summary>
    private static void ServerAwayAtTheEnd(Tour tour)
    {
        // Checks once and, if no table is decided, schedules itself again instead of looping,
        // since the match can only advance when control goes back to the world.
        if (tour.Bots.Any(bot => bot.Machine.Table is { IsMatchDecided: true }))
            tour.World.Web.IsDown = true;
        else
            tour.World.After(20, () => ServerAwayAtTheEnd(tour));
    }

    private void BadLines()
    {
        using var tour = new Tour(album, language, humans: 3);
        tour.UntilAsked(ButtonSteps.CanDraw).Bots[1].Machine.Line.Cut();
        // Shows the second bot's silent seat from the first bot's machine, and then cuts the first
        // bot's own line for the next picture.
        tour.Take("silent-seat", 6000).Machine.Line.Cut();
        tour.Take("no-connection", 6000);

        // A host away for longer than the private table waits loses it.
        using var host = new Tour(album, language, humans: 2);
        // The guest stays at rest throughout, so the host is still in the waiting room when its
        // line is cut.
        host.Bots[1].IsResting = true;
        host.UntilScene(SceneNames.WaitRoom).Machine.Line.Cut();
        host.Wait(40_000).Machine.Line.Restore();
        host.UntilDialog(TableLostPopup.DialogName).Take("table-lost");

        // A table whose server is away for longer than its seats wait for their room is closed, and the lobby says so.
        using var closed = new Tour(album, language, humans: 2);
        closed.UntilAsked(ButtonSteps.CanDraw).World.RestartServer(60_000);
        var player = closed.Bots[0];
        // Watch keeps the followed bot's hands still, so it does not click the notice away. Both
        // scene and dialog are tested, because an alert elsewhere would be a different one.
        closed.Watch(
            () => player.Machine.Scene.Name == SceneNames.Lobby && player.Hands.Dialog?.Name == AlertPopup.DialogName,
            "the closed table's notice");
        closed.Take("table-closed");

        EndlessDeals();
        LateGuests();
    }

    /// <summary>A master that keeps dealing one round again loses the others, and the lobby tells them why.</summary>
    private void EndlessDeals()
    {
        using var tour = new Tour(album, language, humans: 2);
        tour.UntilAsked(ButtonSteps.CanDraw);
        // Either bot may be the master, so the guest is not necessarily the followed one.
        var guest = tour.Bots.First(bot => !bot.Machine.Device.Multiplayer.IsMasterClient);
        var master = tour.Bots.First(bot => bot != guest).Machine;
        // The table is captured here so that its exitGame can still be read after the guest has
        // left it. The loop ends when that flag is set or the guest has no table.
        for (var discards = 1; guest.Machine.Table is { exitGame: false } table; discards++)
        {
            var core = master.Scene.FindComponent<VarloCore>()!;
            // Posted to the master's own loop, so it runs there once the world goes on.
            master.Device.Loop.Post(() => core.launchDiscardRound("a master that keeps dealing again"));
            // On the first pass this waits for one discard and for play to begin again, on the
            // second for two. The pass that makes the guest leave never gets to play, hence the
            // test of exitGame.
            tour.Until(
                () => table.exitGame
                    || (table.NumberOfDiscards == discards && table.Round.PlayStep == PlaySteps.TrickByTrick),
                "the round dealt again");
        }

        // Until puts only the followed bot to rest; the guest may be the other one, and would
        // click the notice away.
        guest.IsResting = true;
        tour.Watch(
            () => guest.Machine.Scene.Name == SceneNames.Lobby && guest.Hands.Dialog?.Name == AlertPopup.DialogName,
            "the notice of a table that got nowhere");
        // The album takes its picture at once, so the settling time that Tour.Take would add is
        // waited for here.
        tour.Wait(900);
        album.Take("table-broken", guest.Machine);
    }

    /// <summary>
    /// The host starts while one guest has long been gone and another's line has just dropped: the table waits for
    /// the second, and the first, coming back, learns that the table began without them.
    /// </summary>
    private void LateGuests()
    {
        using var tour = new Tour(album, language, humans: 3);
        var (host, other) = (tour.Bots[1], tour.Bots[2]);
        bool IsIn(Bot bot, string scene) => bot.Machine.Scene.Name == scene && bot.Hands.Dialog is null;
        // Only the host moves at first, so that it is the one to open the table. The guests are
        // then let in one at a time.
        tour.Bots[0].IsResting = other.IsResting = true;
        tour.Watch(() => IsIn(host, SceneNames.WaitRoom), "the host's waiting room");
        other.IsResting = false;
        tour.Watch(() => IsIn(other, SceneNames.WaitRoom), "the guest's waiting room");
        // Keeps the host from starting the table while the first guest comes in and drops out.
        host.IsResting = true;
        tour.UntilScene(SceneNames.WaitRoom).Machine.Line.Cut();

        // Long enough for the relay to see the first guest gone, so that the host starts without them.
        tour.Wait(12_000);
        host.IsResting = false;
        tour.Watch(() => host.Hands.Dialog?.Name == ChooseTeammate.DialogName, "the choice of a partner");
        // Cut while the host is still choosing, so that this guest counts as present when the
        // table starts but cannot follow into the game.
        other.Machine.Line.Cut();
        // The game is played in a room of another name, so a changed name tells that the host has
        // moved on. Being in no room between the two does not count.
        var waitingRoom = host.Machine.Device.Multiplayer.Room!.Name;
        tour.Watch(() => host.Machine.Device.Multiplayer.Room is { } room && room.Name != waitingRoom, "the game room");
        tour.Wait(3000);
        album.Take("waiting-for-latecomer", host.Machine);
        // Only now does the first guest come back, when the host is already in the game room.
        tour.Machine.Line.Restore();
        tour.UntilDialog(TableLostPopup.DialogName).Take("table-started");
        other.Machine.Line.Restore();
    }

    private void SideRoads()
    {
        using var tour = new Tour(album, language, Seats.Count, developerBuild: true);
        foreach (var other in tour.Bots.Skip(1))
            other.IsResting = true;
        // Set before the world first runs, so that the connection is already slow when the game
        // measures it.
        tour.Machine.Latency.Fixed = 150;
        tour.UntilScene(SceneNames.ToSlowConnection).Take("slow-connection").UntilScene(SceneNames.MainMenu);
        tour.Click(MainMenuView.SettingsButton).Take("developer-settings");
        tour.Click(DevSettingsView.NormalSettingsButton).Take("settings-with-account");
        tour.Click(SettingsView.DeleteAccountButton).Take("delete-account");
        // Changed before the machine starts again, so that the new start meets the version check
        // with the old number.
        tour.Machine.Version = "0.5";
        tour.Machine.Start();
        tour.UntilDialog(ToOldVersion.DialogName).Take("old-version");

        // Registration opens only to those who have played alone.
        using var newcomer = new Tour(album, language, humans: 1);
        // A match alone is played to its end first, which is what opens the registration.
        newcomer.PlayOn().Click(GameOverView.GoToLobby, MainMenuView.MultiplayerButton, LoginPopup.RegistrationButton);
        newcomer.Take("registration");
        newcomer.Type(AccountForm.UsernameField, "Newcomer").Type(RegistrationPopup.EmailField, "newcomer@mail.example")
            .Type(AccountForm.PasswordField, "a long secret").Type(RegistrationPopup.ConfirmationField, "a long secret")
            .Click(AccountForm.SubmitButton).Take("account-created");
    }
}
