/*
 * Runs the last chance to bomb a trick before it is taken. Open welcomes requests, counts down if
 * needed, then lets BombChoice settle the outcome and plays an admitted bomb through Moves. Beside
 * the countdown, the master sends a computer seat's bomb as a command.
 */
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>The countdown before a trick is taken, in which it can still be bombed.</summary>
public sealed class BombWindow(
    LiveTable table, GameLoop loop, TableMessaging messaging, UserInput screen, ComputerSeats computer,
    BombRequests requests, BombChoice choice, Moves moves)
{
    private const int StepMilliseconds = 800;
    private const int SmallestBomb = 4;

    /// <summary>Whether a bomb was played, which the others may then answer.</summary>
    public async Task<bool> Open()
    {
        table.Draw.Reset();
        requests.AreWelcome = true;

        // A request suspended since this device's last move has left the button grey, and the countdown is for all.
        if (requests.AreSettled)
            screen.Buttons.DisplayOwnBombs(allowBomb: true);
        // In single player without an own bomb the countdown is skipped, and with it the
        // computer's search that CountDown starts.
        if (!table.singleplayerMode || table.me.HandCards.Bombs.Count > 0)
            await CountDown();
        screen.Display.SetText(TableObjects.CenteredInfo, table.IsThereABet());

        var isBombed = await choice.HandleBombInterrupt();
        // Requests stay welcome until the choice is settled, not just while the digits show.
        requests.AreWelcome = false;
        if (!isBombed)
            return false;

        await moves.MeetAndApply();
        messaging.Log.Debug2("EndOfGoAroundTable");
        return true;
    }

    private async Task CountDown()
    {
        screen.Rings.HideAll();
        // One seat with four cards is enough to keep the countdown.
        if (table.players.All(player => player.NumberOfCards < SmallestBomb))
            return;
        await countDown("3");
        loop.Start(CheckAndLaunchAiBomb);
        await countDown("2");
        await countDown("1");
    }

    private Task countDown(string number)
    {
        // An admitted request or a discard makes the remaining digits pass at once; undisturbed,
        // three take 2400 ms.
        if (requests.Admitted is not null || table.Round.DiscardRound)
            return Task.CompletedTask;
        screen.Display.SetText(TableObjects.CenteredInfo, number);
        return requests.Pause(StepMilliseconds);
    }

    private async Task CheckAndLaunchAiBomb()
    {
        if (!messaging.Seats.IsMaster || table.Round.DiscardRound || table.Round.PlayStep != PlaySteps.TrickByTrick)
            return;
        foreach (var player in table.players.Where(IsBombedFor))
        {
            if (computer.NextDrawByAI(player, bombsOnly: true) is { Count: > 0 } bomb)
            {
                await messaging.Sender.AllPlayersRun(Commands.BombInterruptClicked, bomb, player.PlayerId);
                // Only the first seat with a bomb to play sends one.
                return;
            }
        }
    }

    private bool IsBombedFor(Player player) =>
        player.HandCards.Bombs.Count > 0 && (player.IsAI || player.IsAbsent || computer.GetsProposals(player));
}
