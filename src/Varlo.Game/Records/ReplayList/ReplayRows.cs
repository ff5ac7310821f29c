/*
 * Builds the buttons that ReplayMatches puts into its two lists. A match row has two lines, each
 * with three columns for date or time, team and points, placed from the row's centre by the
 * constants below.
 */
using System.Globalization;
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;

namespace Varlo.Game.Records;

/// <summary>The rows of the replay list and of its name search.</summary>
public static class ReplayRows
{
    public const string MatchRow = "Match";
    public const string PlayerRow = "Player";

    private const float MatchHeight = 170;
    /// <summary>
    /// With labels 62 high, lines centred at 34 and -34 leave 6 between them and 20 free at the
    /// row's top and bottom.
    /// </summary>
    private const float LineY = 34;
    private const float LineHeight = 62;
    private const float DateWidth = 170;
    private const float PointsWidth = 130;
    private const float Edge = Theme.ContentWidth / 2 - Theme.Space;
    /// <summary>
    /// What the date and points columns leave over, less one Theme.Space beside each.
    /// </summary>
    private const float TeamWidth = 2 * (Edge - Theme.Space) - DateWidth - PointsWidth;

    internal static Button For(ListedMatch match, TimeZoneInfo zone)
    {
        // Converted before formatting, since the zone can change the day: 23:30 UTC is 00:30 on
        // the next day at UTC+1.
        var start = TimeZoneInfo.ConvertTime(match.Start, zone);
        var row = new Button(MatchRow).Sized(Theme.ContentWidth, MatchHeight);
        row.Add(
            When("Datum", start.ToString("dd.MM.yy", CultureInfo.InvariantCulture), LineY),
            When("Zeit", start.ToString("HH:mm", CultureInfo.InvariantCulture), -LineY),
            Team("Team1", match.Team1, LineY, Theme.Paper),
            Team("Team2", match.Team2, -LineY, Theme.Muted),
            Points("PunkteTeam1", match.PunkteTeam1, LineY, Theme.Paper),
            Points("PunkteTeam2", match.PunkteTeam2, -LineY, Theme.Muted));
        return row;
    }

    internal static Button For(PlayerNameEntry player) =>
        new Button(PlayerRow, player.Name) { Icon = Icons.Person }.Wide(Theme.ContentWidth);

    private static Label When(string name, string text, float y) =>
        Ui.Note(text, name).Sized(DateWidth, LineHeight).At(DateWidth / 2 - Edge, y);

    /// <summary>
    /// The centre lies (170 - 130) / 2 = 20 right of the middle, because the date column is wider
    /// than the points column.
    /// </summary>
    private static Label Team(string name, string text, float y, Color color) =>
        new Label(name, text) { Align = Align.Left, Color = color }
            .Sized(TeamWidth, LineHeight)
            .At((DateWidth - PointsWidth) / 2, y);

    private static Label Points(string name, string text, float y, Color color) =>
        new Label(name, text) { Align = Align.Right, Bold = true, Color = color }
            .Sized(PointsWidth, LineHeight)
            .At(Edge - PointsWidth / 2, y);
}
