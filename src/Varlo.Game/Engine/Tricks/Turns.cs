/*
 * Takes the seats through a trick, one move at a time. Lead resets the trick and gets its first
 * move; GoAroundTheTable then gives turns until the owner is reached. In both, Moves.Expect comes
 * first, because Moves.Send drops a move that is not awaited; the device that owns the seat
 * chooses and sends, and every device then waits for the move and applies it.
 */
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>The moves of one trick, from the lead until the turn is back at the seat that owns it.</summary>
public sealed class Turns(
    LiveTable table, GameLoop loop, UserInput screen, Moves moves, OwnMoves own, ComputerSeats computer,
    BombRequests bombs, BombChoice bombChoice, DiagnosticsLog log)
{
    private VarloRound Round => table.Round;

    private Trick Trick => table.Trick;

    public async Task Lead(Player beginner)
    {
        Trick.Reset();
        Trick.SetCurrentPlayer(beginner);
        Trick.SetOwner(beginner);
        moves.Expect();
        if (beginner == table.me && !beginner.IsAI)
        {
            await moves.Send(beginner, await own.PrepareInitialDraw());
        }
        else
        {
            screen.Buttons.SetButtons(ButtonSteps.NotMyTurn);
            if (computer.Owns(beginner))
                await loop.Delay(Round.Delay, table.ctDestroy);
            // The move may have arrived during the delay, so the seat is checked again before the
            // computer chooses.
            if (IsStillDue(beginner))
                await moves.Send(beginner, await computer.Lead(beginner));
        }

        await moves.WaitForDraw();
        await moves.MeetAndApply();
    }

    public async Task GoAroundTheTable(bool allowBombInterrupt)
    {
        screen.Buttons.SetButtons(ButtonSteps.NotMyTurn);
        while (!Round.RoundIsFinished && !Round.DiscardRound)
        {
            // After a bomb out of turn, the turn moves on from the bomber.
            var player = Trick.CurrentPlayer!.GetNextPlayer(table.Seats);
            Trick.SetCurrentPlayer(player);
            // The owner gets no turn against its own cards. An unbeaten lead thus ends the lap
            // when the turn returns to the leader, who stays the current player.
            if (player == Trick.Owner)
                return;

            if (allowBombInterrupt)
                screen.Buttons.DisplayOwnBombs(allowBomb: true);
            await Turn(player);
            log.Debug2("EndOfGoAroundTable");
        }
    }

    private async Task Turn(Player player)
    {
        moves.Expect();
        bombs.AreWelcome = true;
        if (player != table.me)
            screen.Rings.MarkActivePlayer(player);
        // The animation's time is taken off the delay, but never below zero: a delay of 300 with
        // an animation of 500 gives 0, not -200.
        await bombs.Pause(Math.Max(0, table.DelayAI - TableTimes.AnimationTime));

        if (!await bombs.WaitForVerdicts() && IsStillDue(player))
            await ChooseAndSend(player);
        await moves.WaitForDraw();

        // On a slow device the bomb may have been named already, in the very frame of its admission.
        if (table.Draw.PlayerId == 0 || table.Draw.BombInterrupt)
        {
            if (bombs.Admitted is not null)
                log.Debug2("GoAroundTheTable in Playstep BombInterrupt");
            // This must come before MeetAndApply, which discards the round if the draw still names
            // no player.
            await bombChoice.HandleBombInterrupt();
        }

        await moves.MeetAndApply();
    }

    private bool IsStillDue(Player player) =>
        computer.Owns(player) && Round.hasWaitFlag(WaitFor.GotDraw)
        && !Round.GetDrawTakeTrickInProgress && !Round.DiscardRound;

    private async Task ChooseAndSend(Player player)
    {
        // The local seat was left out in Turn, so it is marked only once the pause and any bomb
        // requests are over.
        if (player == table.me)
            screen.Rings.MarkActivePlayer(player);
        var cards = player.IsAI ? computer.NextDrawByAI(player, bombsOnly: false) : await own.GetNextDraw();
        // A bomb may be requested while the cards are being chosen; if it interrupts, the choice
        // is dropped unsent.
        if (await bombs.WaitForVerdicts())
            log.Debug2($"CurrentPlayer is Id {player.PlayerId}; can't play planned draw, there is a bomb interrupt");
        else
            await moves.Send(player, cards);
    }
}
