/*
 * Runs the developer settings scene: it fills the controls from the stored settings, writes them
 * back on save, and starts the replay of a match. Build attaches this class first and then creates
 * the view, whose controls call back into it. OnStart reads the view, so the view must be set
 * before it runs. Changes to the settings stay in the controls until onClickSave.
 */
using System.Globalization;
using Varlo.Game.Records;
using Varlo.Platform.Scenes;
using Varlo.Platform.Storage;

namespace Varlo.Game.Shell;

/// <summary>The developer build's own settings, and the replay of a match by its id.</summary>
public sealed class DevSettings(Device device) : Popup(device)
{
    internal const int FewestPlayers = 2;

    /// <summary>The target scores at the slider's positions, from 1.</summary>
    internal static readonly int[] TargetScores = [10, 100, 250, 500, 1000];

    private const int MatchIdLength = 11;

    private DevSettingsView view = null!;
    /// <summary>
    /// The score that a save will store. It is kept apart from the slider, which can only show the
    /// steps in TargetScores.
    /// </summary>
    private int neededPoints;

    private StoredSettings Stored => Device.Settings;

    public static void Build(Scene scene, Device device)
    {
        var settings = scene.Attach(new DevSettings(device));
        settings.view = new DevSettingsView(scene, settings, device.Texts);
    }

    /// <summary>
    /// Positions count from 1 and the array from 0: position 3 gives TargetScores[2], which is 250.
    /// </summary>
    public void setWinPoints(int sliderPosition) => ShowPoints(TargetScores[sliderPosition - 1]);

    /// <summary>
    /// Only the length is checked, so an id that matches no record is found out later, by the
    /// restore.
    /// </summary>
    public void checkReplayField() => view.startReplay.Interactable = view.ReplayGame.Text.Length == MatchIdLength;

    public async Task onClickReplay()
    {
        // The same text is stored and passed to the restore, so both name one match and one
        // source.
        var request = new ReplayRequest(view.server.IsOn ? ReplayRequest.FromServer : ReplayRequest.FromHistory,
            view.ReplayGame.Text).ToString();
        Stored.SetString(SettingKeys.ReplayGameId, request);
        Device.Multiplayer.PlayOffline();

        OpenPopup(LoadingPopup.Create(Device));
        var restored = await new Database(Device).RestoreForReplay(request, DestroyToken);
        // Runs before the result is looked at, so the loading popup goes away whether or not the
        // match was found.
        LoadingPopup.Remove(Scene);
        if (!restored)
        {
            ShowAlert(Device.Texts["DevReplayMissingTitle"], Device.Texts["DevReplayMissingText"]);
            return;
        }

        Device.singleplayerMode = true;
        Device.LeaveFor(SceneNames.GameOver);
    }

    public void onClickSave()
    {
        // These three have no control in this scene, so a save switches them off, whatever was
        // stored.
        Stored.SetBool(SettingKeys.PlayClockwise, false);
        Stored.SetBool(SettingKeys.SkipToRoundEnd, false);
        Stored.SetBool(SettingKeys.DisableTimer, false);
        Stored.SetBool(SettingKeys.PlayWithOpenCards, view.openCards.IsOn);
        Stored.SetBool(SettingKeys.SkipToGameEnd, view.dontPlay.IsOn);
        Stored.SetBool(SettingKeys.SlowTimer, view.slowTimer.IsOn);
        // The list gives an index from 0: the entry "4" has index 2 and is stored as 2 + 2 = 4.
        // OnStart subtracts the same number.
        Stored.SetInt(SettingKeys.PlayersToStartGame, view.multiplayerPlayer.Value + FewestPlayers);
        Stored.SetInt(SettingKeys.PointsToWin, neededPoints);
        Device.LeaveFor(SceneNames.MainMenu);
    }

    /// <summary>
    /// Leaves without storing what was changed here.
    /// </summary>
    public void onClickNormalSettings() => Device.LeaveFor(SceneNames.Settings);

    protected override void OnStart()
    {
        view.dontPlay.IsOn = Stored.GetBool(SettingKeys.SkipToGameEnd);
        view.openCards.IsOn = Stored.GetBool(SettingKeys.PlayWithOpenCards);
        view.slowTimer.IsOn = Stored.GetBool(SettingKeys.SlowTimer);
        view.multiplayerPlayer.Value = Stored.GetInt(SettingKeys.PlayersToStartGame) - FewestPlayers;

        // A stored score between the slider's steps is kept until the slider is moved.
        ShowPoints(Stored.GetInt(SettingKeys.PointsToWin, TargetScores[^1]));
        // A stored 250 has index 2 and puts the slider at 3. A score such as 300 is not in the
        // list, so the slider goes to the last position, 5.
        view.winPoints.Value =
            Array.IndexOf(TargetScores, neededPoints) is >= 0 and var step ? step + 1 : TargetScores.Length;
        checkReplayField();
    }

    private void ShowPoints(int points)
    {
        neededPoints = points;
        view.winPointsLabel.Text = points.ToString(CultureInfo.InvariantCulture);
    }
}
