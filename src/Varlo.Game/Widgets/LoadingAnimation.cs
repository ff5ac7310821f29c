/*
 * Lays two equal circles of marks over each other: the lower stays as it is, while Spin shows just
 * two neighbouring marks of the accent-coloured upper one and moves them on.
 */
using System.Numerics;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Widgets;

/// <summary>A circle of twelve marks, two of which are lit; the pair moves on by one mark in every frame.</summary>
public sealed class LoadingAnimation : Node
{
    private const int MarkCount = 12;
    private const float Diameter = 160;
    private const float MarkSize = 24;

    public LoadingAnimation()
        : base(nameof(LoadingAnimation))
    {
        Size = new Vector2(Diameter);
        Add(Circle(Theme.Line));
        Attach(new Spin(Add(Circle(Theme.Accent)).Children));
    }

    private static Node Circle(Color color) => new()
    {
        Children = [.. Enumerable.Range(0, MarkCount).Select(index =>
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * index / MarkCount);
            // Sine as x puts index 0 on the vertical axis. The radius is (160 - 24) / 2 = 68, so
            // the marks' outer edges just reach the diameter; index 3 lands at about (68, 0).
            var place = new Vector2(sin, cos) * (Diameter - MarkSize) / 2;
            return new Panel { Position = place, Size = new Vector2(MarkSize), Fill = color };
        })],
    };

    private sealed class Spin(IReadOnlyList<Node> marks) : Component
    {
        private int circlec;

        protected override void OnLoad()
        {
            Turn();
            EachFrame(Turn);
        }

        private void Turn()
        {
            // Wraps at the end: from 11 the next is 0, so the last and first marks light together.
            var next = (circlec + 1) % MarkCount;
            for (var i = 0; i < MarkCount; i++)
                marks[i].Visible = i == circlec || i == next;
            circlec = next;
        }
    }
}
