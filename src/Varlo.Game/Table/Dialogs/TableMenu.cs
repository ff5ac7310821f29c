/*
 * Builds the menu from the table's state and ties each button to the class that does the work.
 * Buttons made by Entry close their dialog before they act, while those made by Switch leave it
 * open and refresh themselves. Asynchronous work goes through Start, which hands it to the game
 * loop. In a replay the press brings up the game over screen instead.
 */
using Varlo.Game.Assets;
using Varlo.Game.Engine;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Loop;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;

namespace Varlo.Game.Table;

/// <summary>The in-game menu. Only online is there a seat to hand over, and only among friends a microphone.</summary>
internal sealed class TableMenu(
    GameLoop loop,
    Scene scene,
    StringTable texts,
    LiveTable table,
    ITableCore core,
    SoundSwitches switches,
    Absence absence,
    TableLeaving leaving,
    ProblemReport report)
{
    public void onClickMenu()
    {
        if (table.RestoreRoundForReplay)
        {
            core.ShowGameOverScreenSingleplayer();
            return;
        }

        // An online private table gets all six entries; a single player table that is not private
        // gets four, without microphone and away.
        List<Node> entries = [Back("MenuBack"), SoundSwitch()];
        if (table.isPrivateTable)
            entries.Add(MicrophoneSwitch());
        if (!table.singleplayerMode)
            entries.Add(Entry(TableObjects.Away, "MenuAway", Icons.Away, Start(absence.onClickAbsentClient)));
        entries.Add(Entry(TableObjects.Report, "MenuReport", Icons.Report, Start(report.onClickDebug)));
        entries.Add(Entry(TableObjects.Leave, "MenuLeave", Icons.Leave, () => leaving.onClickLeaveTable(AskToLeave)));
        scene.Add(new Dialog(TableObjects.MenuDialog, texts["MenuTitle"], entries));
    }

    /// <summary>
    /// The look is passed as a function because it is asked again after every press. It reads the
    /// real state, so a microphone press that only asks for permission leaves text and icon
    /// unchanged.
    /// </summary>
    private static Button Switch(string name, Action toggle, Func<(string Text, Picture Icon)> look)
    {
        var button = new Button(name);
        (button.Text, button.Icon) = look();
        button.OnClick = () =>
        {
            toggle();
            (button.Text, button.Icon) = look();
        };
        return button;
    }

    /// <summary>
    /// Handed to onClickLeaveTable as a callback, which calls it only online; the seat is given up
    /// only when the second button is pressed.
    /// </summary>
    private void AskToLeave() => scene.Add(new Dialog(
        TableObjects.LeaveDialog,
        texts["LeaveTitle"],
        Ui.Paragraph(texts["LeaveText"]),
        Back("LeaveStay"),
        Entry(TableObjects.ConfirmLeave, "MenuLeave", Icons.Leave, Start(leaving.LeaveTable), ButtonStyle.Danger)));

    private Action Start(Func<Task> work) => () => loop.Start(work);

    private Button Back(string textKey) =>
        Entry(TableObjects.BackToTable, textKey, Icons.Play, work: null, ButtonStyle.Primary);

    private Button SoundSwitch() => Switch(TableObjects.SoundControl, switches.onClickSoundControl, () => (
        texts.Get("Sound", ("muted", switches.IsSoundMuted)),
        switches.IsSoundMuted ? Icons.SoundOff : Icons.SoundOn));

    private Button MicrophoneSwitch() => Switch(TableObjects.MuteMic, switches.onClickMicControl, () => (
        texts.Get("MuteMic", ("mutedmic", !switches.IsMicrophoneOn)),
        switches.IsMicrophoneOn ? Icons.MicOn : Icons.MicOff));

    /// <summary>A button that closes its dialog and then does its work.</summary>
    private Button Entry(string name, string textKey, Picture icon, Action? work, ButtonStyle? style = null)
    {
        var button = new Button(name, texts[textKey]) { Icon = icon, Style = style ?? ButtonStyle.Secondary };
        // The dialog goes first, so that work which opens another dialog or takes a screenshot
        // does not find this one in the way. Without work, the press only closes it.
        button.OnClick = () =>
        {
            button.Enclosing<Dialog>()?.Destroy();
            work?.Invoke();
        };
        return button;
    }
}
