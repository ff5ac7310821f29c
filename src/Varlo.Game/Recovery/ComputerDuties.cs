using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>
/// Makes the choices that a step has left undone. The round's steps ask a computer seat once, on the device that is
/// the master at that moment; a seat may become the computer's later, and a device the master.
/// </summary>
internal sealed class ComputerDuties(
    GameLoop loop, LiveTable table, TableMessaging messaging, LifeSigns lifeSigns, ITableCore core)
{
    private const int LookAgainMilliseconds = 500;
    private const int CatchUpMilliseconds = 2000;

    private bool isWorking;

    private VarloRound Round => table.Round;

    private Trick Trick => table.Trick;

    private bool IsUpToThisDevice => messaging.Seats.IsMaster && !Round.DiscardRound && !messaging.Gate.HoldsDecision;

    public void Watch() => loop.Every(LookAgainMilliseconds, LookAgainMilliseconds, letAiDoTheJob, table.ctDestroy);

    /// <summary>A seat that is just back may bring the very choice that seems to be missing.</summary>
    private void letAiDoTheJob()
    {
        if (!isWorking && IsUpToThisDevice && lifeSigns.MillisecondsUndisturbed >= CatchUpMilliseconds)
            loop.Start(Work);
    }

    private async Task Work()
    {
        isWorking = true;
        try
        {
            await (Deal() ?? AnswerGrandCall() ?? Push() ?? TakeUp() ?? Play() ?? Wish() ?? GiveDragon() ?? Bomb()
                ?? Task.CompletedTask);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            messaging.Log.LogFailure($"letAiDoTheJob error:{failure.Message}", failure);
        }
        finally
        {
            isWorking = false;
        }
    }

    private Task? Deal() =>
        messaging.Flags.IsAwaited(WaitFor.GotFirst8Cards) && !messaging.RPCs.HasOpen(Commands.PickupFirst8Cards)
            ? core.Owed.Deal()
            : null;

    private Task? AnswerGrandCall() => ForEachDebtor(WaitFor.GVarloAnswers, Commands.GrandVarloAnswer, _ => "");

    private Task? Push() => ForEachDebtor(
        WaitFor.ReadyForExchange,
        Commands.LayDownExchangeCards,
        player => table.KI.exchangeCards(player.PlayerId).ToIds());

    private Task? TakeUp() => ForEachDebtor(WaitFor.StartRound, Commands.TakeExchangeCards, _ => "");

    private Task? Play()
    {
        if (Round.GetDrawTakeTrickInProgress || Round.PlayStep != PlaySteps.TrickByTrick
            || Debtor(WaitFor.GotDraw, Commands.GetDraw, Trick.CurrentPlayer) is not { } player)
        {
            return null;
        }

        messaging.Log.Debug2($"letAiDoTheJob {(Trick.Participants.Length == 0 ? "initialDraw" : "NextDrawByAI")}");
        return core.Owed.Move(player);
    }

    private Task? Wish() => Debtor(WaitFor.GotMahjongRequest, Commands.SetMahjongRequest, Trick.Owner) is { } leader
        ? messaging.Sender.AllPlayersRun(Commands.SetMahjongRequest, 0, leader.PlayerId)
        : null;

    private Task? GiveDragon() => Debtor(WaitFor.DragonGifted, Commands.DragonRecipient, Trick.Owner) is { } owner
        ? messaging.Sender.AllPlayersRun(Commands.DragonRecipient, owner.LeftOpponentId, owner.PlayerId)
        : null;

    private Task? Bomb() =>
        messaging.Flags.IsAwaited(WaitFor.BombSelected) && core.Owed.ComputerChoosesBomb ? core.Owed.SelectBomb() : null;

    /// <summary>For the steps in which all seats answer at once.</summary>
    private Task? ForEachDebtor(WaitFor flag, Command command, Func<Player, string> answer) => Round.hasWaitFlag(flag)
        ? Task.WhenAll(table.players
            .Where(player => Owes(player, command))
            .Select(player => messaging.Sender.AllPlayersRun(command, answer(player), player.PlayerId)))
        : null;

    /// <summary>The seat, if the round is waiting for its choice and nobody is making it.</summary>
    private Player? Debtor(WaitFor flag, Command command, Player? player)
    {
        if (player is null || !messaging.Flags.IsAwaited(flag) || !Owes(player, command))
            return null;
        messaging.Log.Debug2(
            $"letAiDoTheJob in playstep {Round.PlayStep} at syncpoint {Round.CurrentSyncPoint}, "
            + $"CurrentPlayer is {player.PlayerId}");
        return player;
    }

    private bool Owes(Player player, Command command) =>
        player.IsAI && !messaging.RPCs.HasOpen(command, player.PlayerId);
}
