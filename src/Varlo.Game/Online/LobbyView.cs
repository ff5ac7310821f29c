/*
 * Lays out the lobby and switches it between a state in which a game may be started and one in
 * which it may not. The constructor places the controls, hands their clicks to the launcher and
 * ends in the connecting state. After that, ShowAccount fills in the level card, while ShowReady,
 * ShowBusy and ShowTrouble go through Show, which sets the status line and both play buttons
 * together. Whether the ranked button is interactable doubles as the record of being ready.
 */
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;

namespace Varlo.Game.Online;

public sealed class LobbyView
{
    public const string RankedButton = "MultiplayerButton";
    public const string FriendsButton = "PlayWithFriendsButton";
    public const string ReplayButton = "Replays";
    public const string LeaderboardButton = "Leaderboard";
    public const string LogoutButton = "Logout";
    public const string Status = "LobbyStatus";

    private const float BadgeSize = 300;

    private readonly StringTable texts;
    private readonly Label usernamefield =
        new("usernamefield") { FontSize = Theme.TextTitle, Bold = true, Height = 100 };
    private readonly Label levelNumber = new() { FontSize = Theme.TextDisplay * 1.4f, Bold = true };
    private readonly Label nextlevel = Ui.Heading("", "nextlevel");
    private readonly Label levelpoints = Ui.Note("", "levelpoints");
    private readonly ProgressBar progressbar = new("progressbar");
    private readonly Label status = new(Status) { Height = 120 };
    private readonly Button ranked;
    private readonly Button friends;
    /// <summary>
    /// Kept even while the lobby is busy, so that ShowReady can name the latest count; 0 until one
    /// has come.
    /// </summary>
    private int playersOnline;

    internal LobbyView(Scene scene, Launcher launcher, StringTable texts, bool hasLeaderboard)
    {
        this.texts = texts;
        ranked = Ui.Large(Ui.Primary(RankedButton, texts["LobbyRanked"], launcher.onClickRankedGame), Icons.Trophy);
        friends = Ui.Large(
            Ui.Secondary(FriendsButton, texts["LobbyFriends"], launcher.OnClickPlayWithFriends), Icons.People);
        var replays = Flat(ReplayButton, texts["LobbyReplays"], Icons.Replay, launcher.OnClickReplay);
        var leaderboard = Flat(LeaderboardButton, texts["LobbyLeaderboard"], Icons.Chart, launcher.onClickLeaderboard);
        var logout = Flat(LogoutButton, texts["SettingsLogout"], Icons.Leave, launcher.OnClickLogout);
        leaderboard.Visible = hasLeaderboard;

        scene.AddHead(texts["LobbyTitle"], launcher.OnClickMenu);
        scene.AddBody(
            Ui.Section(usernamefield, Ui.Gap(), Badge(), Ui.Gap(), nextlevel, progressbar, levelpoints),
            status.Wide(Theme.ContentWidth));
        scene.AddFoot(ranked, friends, replays, leaderboard, logout);
        // Comes after both play buttons are assigned, because Show switches them off.
        ShowBusy("LobbyConnecting");
    }

    /// <summary>
    /// The text counts from zero, the bar from the start of the level: with a span from 100 to 300,
    /// 150 points read 150 of 300 but fill the bar to 50 / 200 = 0.25.
    /// </summary>
    internal void ShowAccount(string name, int points, LevelSpan span)
    {
        usernamefield.Text = texts.Get("Hello", ("playername", name));
        levelNumber.Text = $"{span.Level}";
        nextlevel.Text = texts.Get("Level x", ("level", span.Level));
        levelpoints.Text = texts.Get("x/y Points", ("x", points), ("y", span.Next));
        progressbar.Amount = span.Progress(points);
    }

    internal void ShowPlayersOnline(int count)
    {
        playersOnline = count;
        // A count that comes in while the lobby is busy or in trouble is stored but not shown,
        // since ShowReady would replace that message and turn the play buttons on.
        if (ranked.Interactable)
            ShowReady();
    }

    internal void ShowReady() =>
        Show(texts.Get("players online", ("players", playersOnline)), Theme.Good, mayPlay: true);

    internal void ShowBusy(string key) => Show(texts[key], Theme.Muted, mayPlay: false);

    internal void ShowTrouble(string key) => Show(texts[key], Theme.Bad, mayPlay: false);

    private static Button Flat(string name, string text, Picture icon, Action onClick) =>
        new(name, text, onClick) { Icon = icon, Style = ButtonStyle.Flat };

    /// <summary>
    /// The radius is half the side, 150 of 300, which rounds the square panel into a circle; the
    /// number gets a square of 225 within it.
    /// </summary>
    private Node Badge() => new()
    {
        Height = BadgeSize,
        Children =
        [
            new Panel
            {
                Fill = Theme.Surface.Towards(Color.White, 0.1f),
                FillBottom = Theme.FeltDark,
                Border = Theme.Muted,
                BorderWidth = Theme.SpaceTiny,
                Radius = BadgeSize / 2,
                Shadow = Theme.Space,
                Children = [levelNumber.Sized(BadgeSize * 0.75f, BadgeSize * 0.75f)],
            }.Sized(BadgeSize, BadgeSize),
        ],
    };

    private void Show(string text, Color color, bool mayPlay)
    {
        (status.Text, status.Color) = (text, color);
        // ShowPlayersOnline reads this flag back, so it has to change together with the status
        // text.
        ranked.Interactable = friends.Interactable = mayPlay;
    }
}
