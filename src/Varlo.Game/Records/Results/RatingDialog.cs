using Varlo.Game.Engine;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>What a ranked match has done to the player's rating, shown over the game-over screen.</summary>
public static class RatingDialog
{
    public const string Name = "GameoverTeams";
    public const string PointsDiff = "PointsDiff";
    public const string NextLevel = "NextLevel";
    public const string Levelprogress = "Levelprogress";
    public const string Continue = "Continue";

    private const float PlateWidth = (Theme.ControlWidth - Theme.Space) / 2;
    private const float NameWidth = PlateWidth - 2 * Theme.SpaceSmall;

    /// <summary>
    /// Where the table was left before the server had given the points, the dialog says so, and shows them once they
    /// come.
    /// </summary>
    public static Dialog Create(Device device, LiveTable table, bool hasWon)
    {
        var (texts, seats, me, pointsToCome) = (device.Texts, table.Round.Seats, table.me, table.PointsToCome);
        var difference = Ui.Heading("", PointsDiff);
        void ShowDifference()
        {
            var change = device.Settings.GetInt(SettingKeys.LastPointProgress);
            difference.Text = table.IsRefused ? NotCounted(texts) : Difference(texts, hasWon, change);
            difference.Color = change == 0 ? Theme.Muted : hasWon ? Theme.Good : Theme.Bad;
        }

        var isComing = pointsToCome is { IsCompleted: false };
        if (isComing)
            (difference.Text, difference.Color) = (PointsNotYetGiven(texts), Theme.Muted);
        else
            ShowDifference();

        var (level, bar) = (new Label(NextLevel) { Bold = true }, new ProgressBar(Levelprogress));
        // The plates count round the table from the own seat.
        Column PlateOf(int number) => Plate(number, seats.Players[(me.Index + number - 1) % Seats.Count], texts);
        var teams = new Row
        {
            Children =
            [
                Team(texts[RecordTexts.OwnTeam], PlateOf(1), PlateOf(3)),
                Team(texts[RecordTexts.OtherTeam], PlateOf(2), PlateOf(4)),
            ],
        };
        var close = new Button(Continue, texts[RecordTexts.CloseRating]) { Style = ButtonStyle.Primary };
        var dialog = new Dialog(
            Name, texts[hasWon ? RecordTexts.TeamWon : RecordTexts.TeamLost], teams, difference, bar, level, close);
        close.OnClick = dialog.Destroy;
        dialog.Attach(new LevelBar(device.Settings, texts, bar, level)
        {
            PointsToCome = isComing ? pointsToCome : null,
            OnPointsGiven = ShowDifference,
        });
        return dialog;
    }

    /// <summary>What the player is told of the points that the server gave.</summary>
    public static string Difference(StringTable texts, bool hasWon, int change) => texts.Get(
        hasWon ? RecordTexts.PointsWon : RecordTexts.PointsLost, ("points", Math.Abs(change)), ("win", change >= 1));

    /// <summary>What the player is told while the server has not given the points.</summary>
    public static string PointsNotYetGiven(StringTable texts) => texts[RecordTexts.PointsToCome];

    /// <summary>What the player is told when the server has turned the match's result away.</summary>
    public static string NotCounted(StringTable texts) => texts[RecordTexts.NotCounted];

    private static Column Team(string caption, Node first, Node second) =>
        new() { Spacing = Theme.SpaceSmall, Children = [Ui.Note(caption).Wide(PlateWidth), first, second] };

    private static Column Plate(int number, Player player, StringTable texts) => new($"PlayerID{number}")
    {
        Fill = Theme.Well,
        Padding = Theme.SpaceSmall,
        Spacing = 0,
        Children =
        [
            new Label(text: player.PlayerName) { Bold = true }.Wide(NameWidth),
            Ui.Note(player.IsAI ? "" : texts.Get(RecordTexts.Level, ("level", player.Level))).Wide(NameWidth),
        ],
    };
}
