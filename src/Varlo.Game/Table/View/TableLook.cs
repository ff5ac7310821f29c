using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;

namespace Varlo.Game.Table;

/// <summary>The few colours and sizes that only the table needs.</summary>
internal static class TableLook
{
    /// <summary>For captions in the narrow lanes between the hands and the plays.</summary>
    public const float TextTiny = 27;

    public static readonly Color Plate = Color.Hex(0x06251E).WithAlpha(0.82f);
    public static readonly Color OwnTeam = Color.Hex(0x8FD3FF);
    public static readonly Color OtherTeam = Color.Hex(0xFFB199);

    /// <summary>Calls have one colour, on the button that makes them and on the seat that has made one.</summary>
    public static readonly Color Call = Color.Hex(0xA82A4B);

    public static readonly ButtonStyle CallButton = new(Call, Theme.Paper, Theme.Line, Raised: true);
}
