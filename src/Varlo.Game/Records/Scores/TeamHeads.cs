/*
 * Builds a node as wide as a score row, with the own team's caption on the left and the other
 * team's on the right, each in its table colour.
 */
using Varlo.Game.Table;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;

namespace Varlo.Game.Records;

/// <summary>The captions over the two halves of a score table.</summary>
internal static class TeamHeads
{
    private const float Width = 360;
    /// <summary>
    /// Leaves each caption's inner edge one large space from the middle, where the alignment pushes
    /// the text.
    /// </summary>
    private const float X = Width / 2 + Theme.SpaceLarge;

    public static Node Create(StringTable texts) => new Node
    {
        Children =
            [Head(texts[RecordTexts.OwnTeam], Align.Right, -X), Head(texts[RecordTexts.OtherTeam], Align.Left, X)],
    }.Sized(ScoreRow.RowWidth, Theme.TextSmall * 1.5f);

    private static Label Head(string text, Align align, float x)
    {
        // The sign of x also picks the colour, so the own team must be given the negative side.
        var head = Ui.Note(text).Wide(Width).At(x, 0);
        (head.Align, head.Bold, head.Color) = (align, true, x < 0 ? TableLook.OwnTeam : TableLook.OtherTeam);
        return head;
    }
}
