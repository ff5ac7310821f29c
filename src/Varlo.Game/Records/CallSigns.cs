using Varlo.Game.Table;
using Varlo.Rules;

namespace Varlo.Game.Records;

internal static class CallSigns
{
    /// <summary>Puts up the sign of the seat's call. Without a call the sign stays as it is.</summary>
    public static void ShowCall(this TableDisplay display, Player player)
    {
        if (player.Bet == Bets.GrandVarlo)
            display.SetSign(player, ButtonLabels.GrandVarlo);
        else if (Bets.IsSmall(player.Bet))
            display.SetSign(player, ButtonLabels.Varlo);
    }

    public static void SetSign(this TableDisplay display, Player player, string text) =>
        display.SetText(TableObjects.VarloPlayer(player.TablePosition), text);
}
