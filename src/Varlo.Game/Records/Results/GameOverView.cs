/*
 * Lays out the screen after a match once, in the constructor, and leaves the choice of what to
 * show to its caller. The constructor gives neutral defaults: a final-score headline, a chart
 * emblem, and a hidden verdict and next-game button. The Show methods and the public nodes then
 * change these for a win, a verdict or a replay. DisplayRoundResults adds a button for each round,
 * fits the scroll list to them and fills the totals below. It appends without clearing, so it
 * should run once for each view.
 */
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>The game-over screen: a headline, the round table with its totals, and the ways on.</summary>
public sealed class GameOverView : Node
{
    public const string NextGameButton = "nextGameButton";
    public const string GoToLobby = "GoToLobby";
    public const string PointTable = "PointTable";
    public const string EndResult = "EndResult";

    /// <summary>
    /// Positions are centres and y grows upward: the emblem at 1870 reaches from 1804 to 1936,
    /// above the headline at 1730 and the table's upper edge at 1640.
    /// </summary>
    private const float EmblemSize = 132;
    private const float EmblemY = 1870;
    private const float HeadlineY = 1730;
    private const float TableTop = 1640;
    private const float RowHeight = 84;
    /// <summary>
    /// What is left of the content width once the sheet has taken its padding on both sides.
    /// </summary>
    private const float RowWidth = Theme.ContentWidth - 2 * Theme.Space;
    private const float ReplayIconSize = 34;
    private const float TallestList = 780;

    private readonly ScrollView scrollview = new("scrollview", new Column(PointTable) { Spacing = Theme.SpaceTiny });
    private readonly ScoreRow totals = new(EndResult, Theme.TextDisplay, bold: true);
    private readonly Label verdict = new("Verdict") { FontSize = Theme.TextLarge, Bold = true, Visible = false };
    private readonly Sprite emblem = new(picture: Icons.Chart) { Tint = Theme.Muted };

    public GameOverView(StringTable texts)
    {
        Headline = new Label("winnerTeam", texts[RecordTexts.FinalScore]) { FontSize = Theme.TextTitle, Bold = true };
        nextGameButton =
            new Button(NextGameButton, texts[RecordTexts.NextGame]) { Style = ButtonStyle.Primary, Visible = false };
        ReturnToMenu = new Button(GoToLobby, texts[RecordTexts.LeaveResults]);
        var line = new Panel("Line") { Fill = Theme.Line }.Sized(RowWidth, Theme.Hairline);
        var sheet = new Column
        {
            Fill = Theme.Well,
            Border = Theme.Line.WithAlpha(0.08f),
            Radius = Theme.RadiusLarge,
            Padding = Theme.Space,
            Spacing = Theme.SpaceSmall,
            Children = [TeamHeads.Create(texts), scrollview, line, totals, verdict],
        };
        GameTable = new Column("GameTable")
        {
            X = Screen.CenterX,
            Top = TableTop,
            Spacing = Theme.SpaceSmall,
            Children = [sheet, Ui.Note(texts[RecordTexts.TapToReplay]).Wide(Theme.ContentWidth)],
        };

        // Half a control above the content's lower edge, so that the menu button stands on that
        // edge; the next-game button goes one control and one gap higher.
        var menuY = ScreenFrame.ContentBottom + Theme.ControlHeight / 2;
        Add(
            emblem.Sized(EmblemSize, EmblemSize).At(Screen.CenterX, EmblemY),
            Headline.Sized(Theme.ContentWidth, Ui.IconButtonSize).At(Screen.CenterX, HeadlineY),
            GameTable,
            nextGameButton.At(Screen.CenterX, menuY + Theme.ControlHeight + Theme.Space),
            ReturnToMenu.At(Screen.CenterX, menuY));
    }

    public Label Headline { get; }

    /// <summary>The round table, between y 400 and 1640.</summary>
    public Node GameTable { get; }

    public Button nextGameButton { get; }

    public Button ReturnToMenu { get; }

    public void ShowReplayEmblem() => emblem.Picture = Icons.Replay;

    public void ShowTrophy() => (emblem.Picture, emblem.Tint) = (Icons.Trophy, Theme.Accent);

    /// <summary>
    /// The label sits in the sheet below the totals and stays hidden until this call.
    /// </summary>
    public void ShowVerdict(string text, bool hasWon) =>
        (verdict.Text, verdict.Color, verdict.Visible) = (text, hasWon ? Theme.Good : Theme.Bad, true);

    /// <param name="onClickRound">Is given the round's place in the match, from 1.</param>
    public void DisplayRoundResults(Match match, int playerId, Action<int> onClickRound)
    {
        foreach (var (index, round) in match.RoundLogs.Index())
        {
            var replay = new Sprite(picture: Icons.Play) { Tint = Theme.Muted }.Sized(ReplayIconSize, ReplayIconSize);
            // The name and the click use the place in the list, so the first log gives Round1 and
            // passes 1, whereas the number printed in the row is the log's own RoundNumber. The
            // index belongs to one turn of the loop, so each button keeps its own.
            scrollview.Content.Add(new Button(RowName(index + 1), "", () => onClickRound(index + 1))
            {
                Style = new ButtonStyle(Theme.Paper.WithAlpha(0.05f), Theme.Paper),
                Children = [ScoreRow.For(round, playerId), replay.At((RowWidth - RowHeight) / 2 - Theme.SpaceSmall, 0)],
            }.Sized(RowWidth, RowHeight));
        }

        // Measured only now that the rows are in: a short match gets a list just as high as its
        // rows, a long one stops at 780 and scrolls.
        scrollview.Sized(RowWidth, MathF.Min(scrollview.Content.Height, TallestList));
        totals.ShowTotals(match, playerId);
        // Only the sign of the comparison counts: 1000 against 900 crowns the left side, and equal
        // totals crown nobody.
        totals.CrownWinner(match.PointsOf(playerId).CompareTo(match.PointsAgainst(playerId)));
    }

    public static string RowName(int round) => $"Round{round}";
}
