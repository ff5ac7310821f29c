using Varlo.Platform.Drawing;

namespace Varlo.Platform.Controls;

/// <summary>A button's colours at rest; hover and press are worked out from them.</summary>
public sealed record ButtonStyle(Color Fill, Color Text, Color Border = default, bool Raised = false)
{
    /// <summary>The one thing to do now.</summary>
    public static readonly ButtonStyle Primary = new(Theme.Accent, Color.Hex(0x33230A), Raised: true);

    public static readonly ButtonStyle Secondary = new(Color.Hex(0x1E6553), Theme.Paper, Theme.Line, Raised: true);

    /// <summary>What cannot be undone.</summary>
    public static readonly ButtonStyle Danger = new(Color.Hex(0xB93A2B), Theme.Paper, Raised: true);

    /// <summary>Text or an icon alone, until the pointer comes.</summary>
    public static readonly ButtonStyle Quiet = new(Theme.Paper.WithAlpha(0), Theme.Paper);

    /// <summary>A row of a list, or an icon on the felt.</summary>
    public static readonly ButtonStyle Flat = new(Theme.Well, Theme.Paper, Theme.Line);

    internal static readonly ButtonStyle Disabled =
        new(Theme.Well.WithAlpha(0.35f), Theme.Muted.WithAlpha(0.5f), Theme.Line.WithAlpha(0.08f));
}
