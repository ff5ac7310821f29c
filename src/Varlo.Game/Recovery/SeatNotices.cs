using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>What seats say of themselves: that they are away, have left for good, or are back.</summary>
internal sealed class SeatNotices(LiveTable table, UserInput screen, TakeOver takeOver, DiagnosticsLog log)
{
    public void AutoPlayer(RpcInfo rpc)
    {
        if (table.Round.DiscardRound)
            return;
        var player = table.Seats[rpc.SenderId];
        if (rpc.Value == AutoPlay.NowAI)
        {
            takeOver.ReplaceByAIMaster(player.PlayerId);
        }
        else if (rpc.Value == AutoPlay.AwayFromPhone)
        {
            player.IsAbsent = true;
            ShowBacksOf(player);
        }
    }

    public void PlayerIsBack(RpcInfo rpc)
    {
        if (table.Round.DiscardRound)
            return;
        var sender = table.Seats[rpc.SenderId];
        log.Debug2($"PlayerIsBack(s:{rpc.SenderId}, r:{rpc.RecipientId}, v:{rpc.Value})");
        if (rpc.Value == BackFrom.Absent)
            sender.IsAbsent = false;
        else if (rpc.Value == BackFrom.NotResponding)
            sender.NotResponding = false;
        else if (rpc.Value != BackFrom.Connectivity)
            table.Seats[rpc.Number].NotResponding = false;
        ShowBacksOf(sender);
    }

    /// <summary>A seat's card backs tell its state. The own hand shows none, and may hold a selection.</summary>
    private void ShowBacksOf(Player player)
    {
        if (player != table.me && player.NumberOfCards > 0)
            screen.Layout.CollapseHandCards(player.PlayerId, player.HandCards.Cards, 0, sort: true);
    }
}
