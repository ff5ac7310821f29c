using System.Globalization;
using Varlo.Rules;

namespace Varlo.Game.Table;

public static class Ranks
{
    /// <summary>A value from the Mah Jong's 1 to the Ace as the cards show it, and a dash for none.</summary>
    public static string Text(int value) => value switch
    {
        < CardValue.Mahjong or > CardValue.Ace => "-",
        <= CardValue.Ten => value.ToString(CultureInfo.InvariantCulture),
        _ => "JQKA".Substring(value - CardValue.Jack, 1),
    };
}
