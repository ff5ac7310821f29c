using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>A device that has been away first asks the master whether it still has its seat.</summary>
internal sealed class ReconnectState(GameLoop loop, LiveTable table, TableMessaging messaging, LifeSigns lifeSigns)
{
    private const int RepeatMilliseconds = 2500;

    private int answers;

    // A device asks every few seconds while it waits; a seat that asks far more often would have the master spend its
    // own allowance of the relay on the answers.
    private readonly AnswerAllowance questions = new(loop);

    private VarloRound Round => table.Round;

    /// <summary>Ends with the master's answer, which is the own seat's computer mark, or with a discard.</summary>
    /// <param name="atOnce">
    /// False after a pause: a device that was the master would answer itself before it has noticed that it is cut off.
    /// </param>
    public async Task Ask(bool atOnce)
    {
        var answersBefore = answers;
        lifeSigns.ForgiveSilence();
        Round.setWaitFlag(WaitFor.GotReconnectState);
        for (var asks = atOnce; !IsOver(); asks = true)
        {
            if (asks && messaging.Seats.InRoom)
                await messaging.Sender.MasterClientRuns(Commands.SendReconnectState, $"{table.me.PlayerId}");
            await loop.Until(IsOver, RepeatMilliseconds, table.ctDestroy);
        }

        bool IsOver()
        {
            if (answers != answersBefore || Round.DiscardRound)
                return true;

            // The start of a round lowers all flags, but it is no answer.
            Round.WaitFlag[(int)WaitFor.GotReconnectState] = true;
            return false;
        }
    }

    /// <summary>Only the master's answer counts, so only the master answers.</summary>
    public Task SendReconnectState(RpcInfo rpc) =>
        messaging.Seats.IsMaster && (rpc.IsLocal || questions.TrySpend(rpc))
            ? messaging.Sender.SpecificPlayerRuns(
                Commands.ReceiveReconnectState, rpc.SenderId, table.Seats[rpc.SenderId].IsAI ? "true" : "false")
            : Task.CompletedTask;

    public void ReceiveReconnectState(RpcInfo rpc)
    {
        messaging.Log.Debug2($"ReceiveReconnectState received:{rpc}");
        if (rpc.RecipientId != table.me.PlayerId)
            return;
        answers++;
        table.me.IsAI = rpc.Value == "true";
        Round.clearWaitFlag(WaitFor.GotReconnectState);
        lifeSigns.NoteDisturbance();
    }
}
