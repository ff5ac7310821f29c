using Varlo.Ai;
using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>Tells the computer player what happens in the round, and answers for its seats on the master.</summary>
public sealed class ComputerSeats(LiveTable table, GameLoop loop, CommandSender sender, SeatAddressing seats)
{
    /// <summary>Whether this device makes the seat's choices.</summary>
    public bool Owns(Player player) => player == table.me || IsRunHere(player);

    public bool GetsProposals(Player player) => table.KiProposals && player == table.me;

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
        foreach (var player in table.players)
        {
            if (GetsProposals(player) || IsRunHere(player))
                ThinkerFor(player).adjustRole(player, happening, playerId);
        }
    }

    /// <summary>On the master, sends the command for one computer seat after the other, beside the caller.</summary>
    public void RunForEachAI(Command command, Func<Player, string> answer) => loop.Start(async () =>
    {
        foreach (var player in table.players)
        {
            if (IsRunHere(player) && !table.Round.DiscardRound)
                await sender.AllPlayersRun(command, answer(player), player.PlayerId);
        }
    });

    public async Task<List<Card>> Lead(Player leader)
    {
        var lead = table.KI.findInitialDraw(leader, table.Round.MahjongRequest, out var calls);
        if (calls)
            await Call(leader);
        return lead;
    }

    public List<Card> NextDrawByAI(Player p, bool bombsOnly)
    {
        var draw = ThinkerFor(p).NextDraw(p, bombsOnly);
        if (draw.Count > 0 && table.KI.CallsWithFirstPlay(p))
            loop.Start(() => Call(p));
        return draw;
    }

    private bool IsRunHere(Player player) => player.IsAI && seats.IsMaster;

    /// <summary>The small call goes to every seat as a command, whoever decided on it.</summary>
    public Task Call(Player caller) => sender.AllPlayersRun(Commands.VarloCalled, caller.PlayerId, caller.PlayerId);

    private KI ThinkerFor(Player player) => GetsProposals(player) ? table.KI_new : table.KI;
}
