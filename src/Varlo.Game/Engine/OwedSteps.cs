using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>
/// The choices that the seat recovery makes for a seat that is away, or that the round's own step has passed by.
/// </summary>
public sealed class OwedSteps(
    LiveTable table, Dealing dealing, Calls calls, Moves moves, Wish wish, DragonGift gift, ComputerSeats computer,
    BombChoice bombs)
{
    public bool ComputerChoosesBomb => bombs.IsComputersChoice;

    public Task Deal() => dealing.Deal();

    /// <summary>The computer's lead or reply for the seat, empty for a pass. It sends the small call, if any.</summary>
    public async Task<List<Card>> ChooseMove(Player player) => table.Trick.Participants.Length == 0
        ? await computer.Lead(player)
        : computer.NextDrawByAI(player, bombsOnly: false);

    public async Task Move(Player player) => await moves.Send(player, await ChooseMove(player));

    public Task SelectBomb() => bombs.SelectForComputer();

    /// <summary>The seat whose own move has been awaited at least this long, and nothing else; 0 for none.</summary>
    public int OverdueMove(TimeSpan waited) => moves.OverdueSeat(waited);

    /// <summary>The seat that alone owes its answer to the grand call, awaited at least this long; 0 for none.</summary>
    public int OverdueAnswer(TimeSpan waited) => calls.OverdueAnswer(waited);

    /// <summary>The seat that owes the wish or the gift of the trick and has kept it back too long; 0 for none.</summary>
    public int OverdueChoice() => wish.OverdueSeat(Wish.Overdue) is > 0 and var seat ? seat : gift.OverdueSeat(DragonGift.Overdue);
}
