/*
 * Keeps a sheet of round rows above the screen and a tab with the totals at its lower edge, and
 * slides both as one node. New rows come through AddRoundInfoToPointTable or Refill, and both end
 * in Follow, which fits the sheet to its rows and puts the node back at rest. A tap runs
 * onClickPanel, which flips panelIsDown and starts the slide; PanelMoveFinish ends it and plays
 * out taps that came meanwhile. RestingY is worked out from panelIsDown and the sheet's height, so
 * both must be current before it is read.
 */
using Varlo.Game.Assets;
using Varlo.Game.Table;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>
/// The table's score sheet. It hangs above the screen with only its tab, the totals, in view; a tap slides it down.
/// The node's own position is the edge between sheet and tab.
/// </summary>
public sealed class ScorePanel : Node
{
    public const string PanelName = "Panel";
    public const string PointTable = "PointTable";

    private const int SlideMillisecondsPerRound = 100;
    private const float TabWidth = 400;
    private const float TabHeight = 84;
    private const float ArrowSize = 30;
    private const float TallestList = 1500;

    private readonly VarloRound round;
    private readonly ScrollView rows = new(content: new Column(PointTable) { Spacing = Theme.SpaceTiny });
    private readonly ScoreRow totals = new(bold: true);
    private readonly Sprite arrow = new(picture: Icons.Down) { Tint = Theme.Muted, Visible = false };
    private readonly Column sheet;
    private int tapsDuringSlide;

    public ScorePanel(VarloRound round, StringTable texts)
        : base(PanelName)
    {
        this.round = round;
        this.At(Screen.CenterX, Screen.Height);
        totals.TintPoints(TableLook.OwnTeam, TableLook.OtherTeam);
        sheet = Add(new Column
        {
            Fill = Theme.FeltDark,
            Border = Theme.Line,
            Radius = Theme.Radius,
            Padding = Theme.Space,
            Spacing = Theme.SpaceTiny,
            Hittable = true,
            Visible = false,
            Children = [Ui.Gap(Theme.Radius).Wide(Screen.Width - 2 * Theme.Space), TeamHeads.Create(texts), rows],
        });
        // The tab reaches from 84 below the node's edge to one radius above it, and Z lays it over
        // the sheet. Its contents are moved down by half a radius, which centres them in the 84
        // that hang below the edge.
        Add(new Button(TableObjects.DisplayPoints, "", onClickPanel)
        {
            Style = new ButtonStyle(Theme.FeltDark, Theme.Paper, Theme.Line),
            Z = 1,
            Children =
            [
                totals.At(0, -Theme.Radius / 2),
                arrow.Sized(ArrowSize, ArrowSize).At(TabWidth / 2 - ArrowSize, -Theme.Radius / 2),
            ],
        }.Sized(TabWidth, TabHeight + Theme.Radius).At(0, (Theme.Radius - TabHeight) / 2));

        // Has to follow the Add calls, since it tags just the nodes that exist by now.
        foreach (var node in SelfAndDescendants())
            node.Tag = TableObjects.UiBlock;
    }

    public bool panelIsDown { get; private set; }

    public bool panelInMove { get; private set; }

    /// <summary>The upper corners of the sheet stay beyond the screen's edge.</summary>
    private float RestingY => panelIsDown ? Screen.Height + Theme.Radius - sheet.Height : Screen.Height;

    public void AddRoundInfoToPointTable(RoundInfo log, Match match, int playerId)
    {
        rows.Content.Add(ScoreRow.For(log, playerId));
        Follow(match, playerId);
    }

    /// <summary>Replaces the rows by those of the match's finished rounds.</summary>
    public void Refill(Match match, int playerId)
    {
        rows.Content.DestroyChildren();
        foreach (var log in match.RoundLogs.Where(RoundLogs.IsFinished))
            rows.Content.Add(ScoreRow.For(log, playerId));
        Follow(match, playerId);
    }

    private void Follow(Match match, int playerId)
    {
        // The order matters: the list takes its height from the rows, and the sheet's height
        // follows from the list. Half of that height as Y then sets the sheet's lower edge on the
        // node's own position. Scrolling to the end brings the newest round into view.
        rows.Sized(ScoreRow.RowWidth, MathF.Min(rows.Content.Height, TallestList)).ScrollToEnd();
        sheet.Y = sheet.Height / 2;
        totals.ShowTotals(match, playerId);
        arrow.Visible = rows.Content.Children.Count > 0;
        // Without rows the panel counts as up again; with rows its state stays as it was.
        panelIsDown &= arrow.Visible;
        // A running slide is left alone, as PanelMoveFinish sets Y from the height that holds by
        // then.
        if (!panelInMove)
            Y = RestingY;
    }

    private void onClickPanel()
    {
        if (rows.Content.Children.Count == 0)
            return;
        // Taps during a slide are counted, not dropped. Two taps while the sheet comes down send
        // it up and then down again, one slide after the other.
        if (panelInMove)
        {
            tapsDuringSlide++;
            return;
        }

        (panelIsDown, panelInMove, sheet.Visible) = (!panelIsDown, true, true);
        arrow.Picture = panelIsDown ? Icons.Up : Icons.Down;
        // The slide takes longer as the match goes on: 100 ms in round 1, 500 ms in round 5.
        var milliseconds = round.RoundNumber * SlideMillisecondsPerRound;
        this.MoveTo(Position with { Y = RestingY }, milliseconds, Ease.InOutSine, PanelMoveFinish);
    }

    /// <summary>
    /// The sheet is hidden only here, after the way up, so that it stays visible while it moves.
    /// </summary>
    private void PanelMoveFinish()
    {
        (panelInMove, sheet.Visible, Y) = (false, panelIsDown, RestingY);
        if (tapsDuringSlide == 0)
            return;
        tapsDuringSlide--;
        onClickPanel();
    }
}
