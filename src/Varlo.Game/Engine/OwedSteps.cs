using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>
/// The master's choices that the seat recovery makes up for when the round's own step has passed them by.
/// </summary>
public sealed class OwedSteps(LiveTable table, Dealing dealing, Moves moves, ComputerSeats computer, BombChoice bombs)
{
    public bool ComputerChoosesBomb => bombs.IsComputersChoice;

    public Task Deal() => dealing.Deal();

    public async Task Move(Player player) => await moves.Send(
        player,
        table.Trick.Participants.Length == 0
            ? await computer.Lead(player)
            : computer.NextDrawByAI(player, bombsOnly: false));

    public Task SelectBomb() => bombs.SelectForComputer();
}
