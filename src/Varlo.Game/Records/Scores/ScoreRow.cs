/*
 * Draws one line of a score table as two mirrored halves around a colon, each with points, a bomb
 * and a badge for the call. For builds the row of a single round, while ShowTotals fills a row
 * with the match's sums. Both pass through SetTableRowValues, which hands one TeamScore to each
 * Half. A Half places its nodes once and afterwards changes only their content, colour and
 * visibility, so a row can be filled again.
 */
using System.Globalization;
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Rules;

namespace Varlo.Game.Records;

/// <summary>
/// Two teams' points around a colon, the own team on the left, with their calls and bombs further out.
/// </summary>
public sealed class ScoreRow : Node
{
    public const float RowWidth = 880;

    private const float CellHeight = 60;
    private const float ColonWidth = 40;
    private const float PointsWidth = 132;
    private const float BombX = 180;
    private const float BombSize = 40;
    private const float CallX = 288;
    private const float CallWidth = 148;
    private const float CallHeight = 48;
    private const float BadgeOpacity = 0.4f;
    /// <summary>
    /// Close to the left edge, which lies at -440, and clear of the left badge, which ends at -362.
    /// </summary>
    private const float NumberX = -400;

    private readonly Half left;
    private readonly Half right;

    public ScoreRow(string name = "", float fontSize = Theme.TextBody, bool bold = false)
        : base(name)
    {
        // Height and points grow with the font; the places and sizes of bomb and badge do not.
        var growth = fontSize / Theme.TextBody;
        this.Sized(RowWidth, CellHeight * growth);
        Add(new Label(text: ":") { FontSize = fontSize, Color = Theme.Muted }.Sized(ColonWidth, Height));
        left = new Half(this, -1, fontSize, bold);
        right = new Half(this, 1, fontSize, bold);
        // Needs both halves. The row starts as "0 : 0" with bombs and badges hidden.
        SetTableRowValues(default, default);
    }

    /// <summary>The points as they read on screen.</summary>
    public string Text => $"{left.Points.Text} : {right.Points.Text}";

    public static ScoreRow For(RoundInfo round, int playerId)
    {
        var row = new ScoreRow();
        row.Add(Ui.Note(Digits(round.RoundNumber)).Sized(CellHeight, CellHeight).At(NumberX, 0));
        // The next seat always belongs to the other team, even past the last one: seat 4 gives
        // team index 1, and 5 gives (5 - 1) % 2 = 0.
        row.SetTableRowValues(TeamScore.Of(round, playerId), TeamScore.Of(round, playerId + 1));
        return row;
    }

    /// <summary>
    /// Only points are passed, so the extra points stay 0 and the totals show neither call nor
    /// bomb.
    /// </summary>
    public void ShowTotals(Match match, int playerId) =>
        SetTableRowValues(new TeamScore(match.PointsOf(playerId)), new TeamScore(match.PointsAgainst(playerId)));

    public void TintPoints(Color own, Color other) => (left.Points.Color, right.Points.Color) = (own, other);

    /// <param name="lead">Above 0 when the own team is ahead, below 0 when the other one is.</param>
    public void CrownWinner(int lead)
    {
        if (lead == 0)
            return;
        TintPoints(lead > 0 ? Theme.Accent : Theme.Muted, lead > 0 ? Theme.Muted : Theme.Accent);
        var trophy = new Sprite(picture: Icons.Trophy) { Tint = Theme.Accent, Size = new(Height * 0.6f) };
        // The minus puts the trophy on the leader's side: in a row 60 high, a positive lead gives
        // -(880 - 60) / 2 = -410, at the left end. Each call with a lead adds another sprite.
        Add(trophy.At(-Math.Sign(lead) * (RowWidth - Height) / 2, 0));
    }

    public void SetTableRowValues(TeamScore own, TeamScore other)
    {
        left.Show(own);
        right.Show(other);
    }

    private static string Digits(int number) => number.ToString(CultureInfo.InvariantCulture);

    private sealed class Half
    {
        private readonly Sprite bomb = new("Bomb", Icons.Bomb) { Tint = Theme.Muted };
        private readonly Label call = new Label("Call") { FontSize = Theme.TextSmall, Bold = true }
            .Sized(CallWidth - Theme.SpaceSmall, CallHeight);

        // The dark red would be lost as text on the felt, so the colour goes to a badge behind the label.
        private readonly Panel badge = new Panel { Radius = CallHeight / 2 }.Sized(CallWidth, CallHeight);

        public Half(Node row, int side, float fontSize, bool bold)
        {
            var growth = fontSize / Theme.TextBody;
            // The digits of both teams press against the colon, whatever their number.
            var align = side < 0 ? Align.Right : Align.Left;
            Points = new Label("Points") { FontSize = fontSize, Bold = bold, Align = align }
                .Sized(PointsWidth * growth, row.Height)
                .At(side * (ColonWidth + PointsWidth) * growth / 2, 0);
            // The label is a child of the badge, so hiding the badge hides the call too.
            badge.Add(call);
            row.Add(Points, bomb.Sized(BombSize, BombSize).At(side * BombX, 0), badge.At(side * CallX, 0));
        }

        public Label Points { get; }

        public void Show(TeamScore score)
        {
            Points.Text = Digits(score.Points);
            bomb.Visible = score.Bombed;
            // ExtraPoints must be a key of extraRoundInfo, or the lookup throws. For -100 the
            // label is "V" and the badge red; for 0 it is empty, which hides the badge below.
            call.Text = score.Label;
            (badge.Border, badge.Fill) = (score.Color, score.Color.WithAlpha(BadgeOpacity));
            badge.Visible = call.Text.Length > 0;
        }
    }
}
