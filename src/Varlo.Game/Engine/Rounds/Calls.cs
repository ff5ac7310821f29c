using Varlo.Game.Assets;
using Varlo.Game.Messaging;
using Varlo.Game.Table;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Engine;

/// <summary>The question about the grand call, and both calls as they reach a seat.</summary>
public sealed class Calls(
    LiveTable table, GameLoop loop, TableMessaging messaging, UserInput screen, Interaction interaction, ComputerSeats computer,
    SingleChoices choices, ITableCore core)
{
    private const int AnswersLimit = 65_000;

    /// <summary>When this device began to wait for the seats' answers to the grand call.</summary>
    private TimeSpan answersDueSince = TimeSpan.MaxValue;

    private VarloRound Round => table.Round;

    public async Task AskForGrandCalls()
    {
        if (table.play6rounds)
            screen.Display.ShowPlayersOnline($"{Round.RoundNumber} /6");
        Round.setWaitFlag(WaitFor.GVarloAnswers);
        Round.PlayStep = PlaySteps.First8Cards;
        screen.Buttons.SetButtons(ButtonSteps.GrandVarlo);
        screen.Sounds.sound(Sounds.YourTurn);
        computer.RunForEachAI(Commands.GrandVarloAnswer, ComputersAnswer);
        screen.Buttons.DisplayOwnBombs(allowBomb: false);

        await messaging.Sender.AllPlayersRun(Commands.GrandVarloAnswer, await OwnAnswer());
        answersDueSince = loop.Elapsed;
        try
        {
            if (!await messaging.Flags.WaitUntilCleared(WaitFor.GVarloAnswers, AnswersLimit))
            {
                if (OverdueAnswer(TimeSpan.Zero) is > 0 and var seat)
                    core.launchDiscardRound("GVarloAnswer timeout", brokenBy: seat);
                else
                    core.launchDiscardRound("GVarloAnswer timeout");
            }
        }
        finally
        {
            answersDueSince = TimeSpan.MaxValue;
        }

        await messaging.Sync.Synchronize(new Syncpoint(S_Points.GVarloAnswers));

        // Partners' calls can cross on the wire; the lower seat's stands.
        foreach (var player in table.players)
        {
            if (player.Bet == Bets.GrandVarlo && IsPrecededByPartner(player))
                player.Bet = Bets.None;
        }
    }

    /// <summary>
    /// The seat whose answer to the grand call this device has waited for at least this long, when it alone has sent none:
    /// it is a player's, not this device's own, and every seat, this one included, has been in touch all the while. 0
    /// for none. An honest device answers in its player's place once the player's time is up, well before the others
    /// give up on it; one that was cut off meanwhile may not have been heard.
    /// </summary>
    public int OverdueAnswer(TimeSpan waited)
    {
        if (!Round.hasWaitFlag(WaitFor.GVarloAnswers) || Round.PlayStep != PlaySteps.First8Cards
            || answersDueSince == TimeSpan.MaxValue || table.singleplayerMode)
            return 0;
        var since = loop.Elapsed - answersDueSince;
        if (since < waited || messaging.Recovery.MillisecondsUndisturbed < since.TotalMilliseconds)
            return 0;
        // The others' answers may be waiting here for the silent seat's acknowledgement.
        var owing = table.players.Where(seat => seat.Bet == Bets.Unanswered
            && !messaging.RPCs.HasOpen(Commands.GrandVarloAnswer, seat.PlayerId)).ToList();
        return owing is [{ IsAI: false, NotResponding: false } player] && player != table.me ? player.PlayerId : 0;
    }

    public async Task GrandVarloAnswer(RpcInfo rpc)
    {
        var player = table.Seats[rpc.SenderId];
        if (!await choices.Accept(rpc) || player.Bet != Bets.Unanswered)
            return;

        player.Bet = rpc.Value == Bets.GrandVarlo ? Bets.GrandVarlo : Bets.None;
        if (player.Bet == Bets.GrandVarlo)
            Announce(player, ButtonLabels.GrandVarlo, "Grand Varlo");
        if (player == table.me && !player.IsAbsent)
            screen.Buttons.SetButton(screen.Buttons.Varlo, ButtonLabels.Varlo, "", interactable: false);
        if (table.players.All(seat => seat.Bet != Bets.Unanswered))
            Round.clearWaitFlag(WaitFor.GVarloAnswers);
    }

    public async Task VarloCalled(RpcInfo rpc)
    {
        // A seat calls only once it has answered the grand call (a deal without the question aside), and its own
        // commands come in the order it sent them: a call that comes before that answer is one for the round before, or
        // from a seat that does not keep to the game. Such a call is not taken here, nor acknowledged, nor repeated:
        // the devices that did take it wait for this one's acknowledgement and act on it only once this one takes a
        // copy that comes after the answer, so that where and when it comes decides on no device whether it counts.
        // Nor does it count as heard from its seat: another seat's repeat of it passes only once the seat itself has
        // said it again, or the master speaks for it.
        var deal = (table.NumberOfDiscards, Round.RoundNumber);
        var answered = table.Seats[rpc.SenderId].Bet != Bets.Unanswered || Round.PlayStep > PlaySteps.First8Cards
            || (Round.PlayStep == PlaySteps.First8Cards
                && messaging.RPCs.HasOpen(Commands.GrandVarloAnswer, rpc.SenderId));
        if (!answered && !rpc.IsLocal && !messaging.RPCs.WasTaken(rpc.RpcId))
        {
            messaging.Log.Debug2($"Call of player {rpc.SenderId} before its answer to the grand call put aside", LogLevel.Warning);
            messaging.Words.Forget(rpc);
            return;
        }

        if ((await messaging.Acks.SendAndWaitForAcknowledge(rpc)).Discard || Round.DiscardRound)
            return;

        if (!answered || deal != (table.NumberOfDiscards, Round.RoundNumber))
        {
            messaging.Log.Debug2($"Call of player {rpc.SenderId} before its answer to the grand call dropped", LogLevel.Warning);
            messaging.RPCs.SetCompletelyDone(rpc);
            return;
        }

        // This device may still be in the question that the caller has left.
        await loop.Until(
            () => Round.PlayStep > PlaySteps.First8Cards || Round.DiscardRound || deal != (table.NumberOfDiscards, Round.RoundNumber),
            table.ctDestroy);
        if (Round.DiscardRound || deal != (table.NumberOfDiscards, Round.RoundNumber))
            return;

        // The round's points are counted as its last trick is taken; a call after that would stand in the stored round
        // beside points that do not hold it.
        if (Round.PlayStep == PlaySteps.RoundEnd)
        {
            messaging.Log.Debug2($"Call of player {rpc.SenderId} after the round's end dropped", LogLevel.Warning);
            messaging.RPCs.SetCompletelyDone(rpc);
            return;
        }

        var caller = table.Seats[rpc.SenderId];
        if (caller.Bet != Bets.GrandVarlo)
        {
            caller.Bet = Round.PlayStep > PlaySteps.ReceiveExchangeCards ? Bets.Varlo : Bets.EarlyVarlo;
            Announce(caller, ButtonLabels.Varlo, "Varlo");
            computer.AdjustRoleForEachAI(RoundEvent.VarloCalled, caller.PlayerId);
        }

        messaging.RPCs.SetCompletelyDone(rpc);
    }

    private bool IsPrecededByPartner(Player player) =>
        player.PartnerId < player.PlayerId && table.Seats[player.PartnerId].Bet == Bets.GrandVarlo;

    private string ComputersAnswer(Player player) => IsPrecededByPartner(player)
        ? Bets.None
        : (table.KiProposals ? table.KI_new : table.KI).checkCallingGV(player.PlayerId);

    private async Task<string> OwnAnswer()
    {
        if (table.KiProposals)
            return ComputersAnswer(table.me);
        if (await interaction.WaitForInteraction())
            return table.UserResponse.Pass ? Bets.None : Bets.GrandVarlo;
        screen.Buttons.SetButtons(ButtonSteps.Exchange);
        return Bets.None;
    }

    private void Announce(Player caller, string label, string call)
    {
        screen.Sounds.sound(Sounds.Call);
        messaging.Log.Debug2($"Player {caller.PlayerId} calls {call}");
        screen.Display.SetText(TableObjects.VarloPlayer(caller.TablePosition), label);
        screen.Display.SetText(TableObjects.CenteredInfo, table.IsThereABet());
        computer.AdjustRoundFlags(caller);
    }
}
