/*
 * Creates and lays out the controls of the developer settings scene and wires them to DevSettings.
 * It holds no settings itself: DevSettings fills the controls when it starts and reads them on
 * save or replay. The constructor gets the DevSettings object for its handlers, which use the view
 * only when they are called, so it may still lack its view here.
 */
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;

namespace Varlo.Game.Shell;

public sealed class DevSettingsView
{
    public const string OpenCardsToggle = "OpenCards";
    public const string SkipToGameEndToggle = "DontPlay";
    public const string SlowTimerToggle = "SlowTimer";
    public const string PointsSlider = "WinPoints";
    public const string PlayersList = "MultiplayerPlayer";
    public const string MatchIdField = "ReplayGame";
    public const string ServerToggle = "Server";
    public const string ReplayButton = "StartReplay";
    public const string NormalSettingsButton = "NormalSettings";
    public const string SaveButton = "Save";

    /// <summary>
    /// Runs from 1 to the number of target scores, so a score added to that array gets its own
    /// position.
    /// </summary>
    internal readonly Slider winPoints = new(PointsSlider, 1, DevSettings.TargetScores.Length);
    /// <summary>
    /// Starts without a score; DevSettings writes it at the start and whenever the slider reports a
    /// change.
    /// </summary>
    internal readonly Label winPointsLabel = SettingRows.Value();
    /// <summary>
    /// DevSettings turns an entry's index into a player count by adding FewestPlayers, so the
    /// entries must begin at that number and rise by one.
    /// </summary>
    internal readonly Dropdown multiplayerPlayer = new(PlayersList, ["2", "3", "4"]);
    internal readonly Toggle openCards;
    internal readonly Toggle dontPlay;
    internal readonly Toggle slowTimer;
    internal readonly Toggle server;
    internal readonly InputField ReplayGame;
    internal readonly Button startReplay;

    internal DevSettingsView(Scene scene, DevSettings settings, StringTable texts)
    {
        openCards = new Toggle(OpenCardsToggle, texts["DevOpenCards"]);
        dontPlay = new Toggle(SkipToGameEndToggle, texts["DevSkipToGameEnd"]);
        slowTimer = new Toggle(SlowTimerToggle, texts["DevSlowTimer"]);
        server = new Toggle(ServerToggle, texts["DevReplayFromServer"]);
        // Each change of the text checks the id's length again, which switches the replay button
        // on or off.
        ReplayGame = new InputField(MatchIdField, texts["DevMatchId"]) { OnChanged = _ => settings.checkReplayField() };
        startReplay = Ui.Secondary(ReplayButton, texts["DevReplay"], settings.onClickReplay);
        // Attached here because a field initializer cannot reach the constructor's settings
        // parameter.
        winPoints.OnChanged = settings.setWinPoints;

        // The head gets the same handler as the save button in the foot, so using it also stores
        // the settings and leaves for the main menu.
        scene.AddHead(texts["DevTitle"], settings.onClickSave);
        scene.AddBody(
            Ui.Section(
                openCards,
                dontPlay,
                slowTimer,
                SettingRows.Beside(
                    SettingRows.Caption(texts["DevPlayers"]), multiplayerPlayer, SettingRows.NarrowWidth),
                Ui.Gap(),
                SettingRows.Beside(
                    SettingRows.Caption(texts["DevPointsToWin"]), winPointsLabel, SettingRows.NarrowWidth),
                winPoints),
            Ui.Section(
                SettingRows.Heading(texts["DevReplayHeading"]),
                server,
                Ui.SideBySide(Ui.SectionWidth, ReplayGame, startReplay)));
        // The two buttons differ in more than their target: the first goes to the normal settings
        // and drops unsaved changes, the second stores them.
        scene.AddFoot(
            new Button(NormalSettingsButton, texts["MenuSettings"],
                settings.onClickNormalSettings)
            { Icon = Icons.Settings }.Wide(Theme.ContentWidth),
            Ui.Primary(SaveButton, texts["SettingsSave"], settings.onClickSave).Wide(Theme.ContentWidth));
    }
}
