/*
 * Covers the table first with a loading popup, then with a dialog that shows both teams.
 * ShowTeamInfo swaps one for the other and leaves the play button disabled until EnablePlayGame is
 * called. From then on the button or a timer, whichever comes first, closes the dialog through
 * CloseTeamInfo. Dialog and button are kept in fields for these later calls.
 */
using Varlo.Game.Assets;
using Varlo.Game.Engine;
using Varlo.Game.Shell;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Table;

/// <summary>What covers the table before the first deal: the spinner, then online who plays with whom.</summary>
public sealed class TableStart(Device device, Scene scene, LiveTable table)
{
    /// <summary>
    /// The first question's time is already running, so the teams do not wait for their button for ever.
    /// </summary>
    private const int TeamsLingerMilliseconds = 5000;

    private Dialog? teams;
    private Button? playGame;

    public void OpenLoading() => scene.Add(LoadingPopup.Create(device));

    public void CloseLoading() => LoadingPopup.Remove(scene);

    /// <summary>Puts the four name plates in the spinner's place.</summary>
    public void ShowTeamInfo()
    {
        CloseLoading();
        playGame = Ui.Primary(TableObjects.PlayGame, device.Texts["TeamsPlay"], CloseTeamInfo);
        // As the dialog is not dismissible either, the player cannot close it before
        // EnablePlayGame.
        playGame.Interactable = false;
        teams = scene.Add(new Dialog(
            TableObjects.TeamInfoPopup,
            device.Texts["TeamsTitle"],
            Team("TeamsOwn", TableLook.OwnTeam, TablePosition.Bottom, TablePosition.Top),
            Team("TeamsOther", TableLook.OtherTeam, TablePosition.Left, TablePosition.Right),
            playGame)
        {
            Dismissible = false,
        });
    }

    /// <summary>The first cards are dealt.</summary>
    public void EnablePlayGame()
    {
        // Where ShowTeamInfo was not called, the button is null and this does nothing; the timer
        // then finds no dialog to close.
        playGame?.Interactable = true;
        device.Loop.After(TeamsLingerMilliseconds, CloseTeamInfo, table.ctDestroy);
    }

    /// <summary>
    /// A press does not stop the timer, so this can run twice for the same dialog.
    /// </summary>
    public void CloseTeamInfo() => teams?.Destroy();

    private Column Team(string titleKey, Color color, TablePosition first, TablePosition second)
    {
        var title = Ui.Note(device.Texts[titleKey]);
        (title.Color, title.Bold) = (color, true);
        return new Column
        {
            Spacing = Theme.SpaceSmall,
            Children = [title, Ui.SideBySide(Theme.ControlWidth, NamePlate(first, color), NamePlate(second, color))],
        };
    }

    private Panel NamePlate(TablePosition seat, Color color)
    {
        // First throws when no player has the seat, so all four seats must be filled before
        // ShowTeamInfo.
        var player = table.players.First(each => each.TablePosition == seat);
        // A computer player has no level to show, so its line stays empty.
        var level = player.IsAI ? "" : device.Texts.Get("Level x", ("level", player.Level));
        // The plates' names count from one, so the seat with value 0 gets number 1.
        return new Panel(TableObjects.NamePlate((int)seat + 1))
        {
            Height = 250,
            Fill = Theme.Well,
            Border = color.WithAlpha(0.5f),
            Children =
            [
                new Sprite(picture: player.IsAI ? Icons.Computer : Icons.Person) { Tint = color }
                    .Sized(84, 84).At(0, 62),
                new Label(text: player.PlayerName) { Bold = true }.Sized(360, 64).At(0, -22),
                Ui.Note(level).Wide(360).At(0, -80),
            ],
        };
    }
}
