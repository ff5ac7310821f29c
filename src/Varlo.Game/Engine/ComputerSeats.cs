using Varlo.Ai;
using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>Tells the computer player what happens in the round, and answers for its seats on the master.</summary>
public sealed class ComputerSeats(LiveTable table, GameLoop loop, CommandSender sender, SeatAddressing seats)
{
    /// <summary>Whether this device makes the seat's choices.</summary>
    public bool Owns(Player player) => player == table.me || (player.IsAI && seats.IsMaster);

    // Every device keeps the flags of every seat, as any of them may become the master or any seat the computer's.
    public void AdjustRoundFlags(Player caller)
    {
        foreach (var player in table.players)
            RoundFlags.AdjustRoundFlags(player, caller);
    }

    public void AdjustRoundFlagsAtEnd(Player finisher)
    {
        foreach (var player in table.players)
            RoundFlags.AdjustRoundFlagsAtEnd(player, finisher, table.Round);
    }

    public void AdjustRoleForEachAI(RoundEvent happening, int playerId)
    {
        if (table.Round.Type == VarloRoundType.Replay)
            return;
        foreach (var player in table.players.Where(player => player.IsAI && seats.IsMaster))
            table.KI.adjustRole(player, happening, playerId);
        if (table.KiProposals)
            table.KI_new.adjustRole(table.me, happening, playerId);
    }

    /// <summary>On the master, sends the command for one computer seat after the other, beside the caller.</summary>
    public void RunForEachAI(Command command, Func<Player, string> answer) => loop.Start(async () =>
    {
        foreach (var player in table.players)
        {
            if (player.IsAI && seats.IsMaster && !table.Round.DiscardRound)
                await sender.AllPlayersRun(command, answer(player), player.PlayerId);
        }
    });

    public async Task<List<Card>> Lead(Player leader)
    {
        var lead = table.KI.findInitialDraw(leader, table.Round.MahjongRequest, out var calls);
        if (calls)
            await sender.AllPlayersRun(Commands.VarloCalled, leader.PlayerId, leader.PlayerId);
        return lead;
    }

    public List<Card> NextDrawByAI(Player p, bool bombsOnly)
    {
        var draw = (table.KiProposals && p == table.me ? table.KI_new : table.KI).NextDraw(p, bombsOnly);
        if (draw.Count > 0 && table.KI.CallsWithFirstPlay(p))
            loop.Start(() => sender.AllPlayersRun(Commands.VarloCalled, p.PlayerId, p.PlayerId));
        return draw;
    }
}
