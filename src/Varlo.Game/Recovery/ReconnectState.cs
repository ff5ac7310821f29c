using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>A device that has been away first asks the master whether it still has its seat.</summary>
internal sealed class ReconnectState(
    Device device, GameLoop loop, LiveTable table, TableMessaging messaging, LifeSigns lifeSigns, ITableExit exit)
{
    private const int RepeatMilliseconds = 2500;

    // As long as a table waits out a disconnection. A master that hears the question and stays silent for longer is not
    // at this table any more, such as one whose own match has ended and that stays in the room to chat.
    private const int AnswerLimit = TableTimes.mSecondsMaxDisconnectedTime;

    private int answers;

    // A device asks every few seconds while it waits; a seat that asks far more often would have the master spend its
    // own allowance of the relay on the answers.
    private readonly AnswerAllowance questions = new(loop);

    private VarloRound Round => table.Round;

    /// <summary>
    /// Ends with the master's answer, which is the own seat's computer mark, or with a discard. Without an answer in all
    /// the time that this device spends in the room, it leaves the table, and the lobby tells the player why.
    /// </summary>
    /// <param name="atOnce">
    /// False after a pause: a device that was the master would answer itself before it has noticed that it is cut off.
    /// </param>
    /// <returns>False where the device has left the table.</returns>
    public async Task<bool> Ask(bool atOnce)
    {
        var answersBefore = answers;
        var unanswered = TimeSpan.Zero;
        lifeSigns.ForgiveSilence();
        Round.setWaitFlag(WaitFor.GotReconnectState);
        for (var asks = atOnce; !IsOver(); asks = true)
        {
            if (table.exitGame)
                return false;
            if (unanswered.TotalMilliseconds >= AnswerLimit)
            {
                GiveUp();
                return false;
            }

            var inRoom = messaging.Seats.InRoom;
            if (asks && inRoom)
                await messaging.Sender.MasterClientRuns(Commands.SendReconnectState, $"{table.me.PlayerId}");
            var before = loop.Elapsed;
            await loop.Until(IsOver, RepeatMilliseconds, table.ctDestroy);
            if (inRoom && messaging.Seats.InRoom)
                unanswered += loop.Elapsed - before;
        }

        return !table.exitGame;

        bool IsOver()
        {
            if (answers != answersBefore || Round.DiscardRound)
                return true;

            // The start of a round lowers all flags, but it is no answer.
            Round.WaitFlag[(int)WaitFor.GotReconnectState] = true;
            return false;
        }
    }

    private void GiveUp()
    {
        messaging.Log.Debug2($"The master has not answered for {AnswerLimit / 1000} s in the room", LogLevel.Error);
        device.HasLostTable = true;
        exit.ExitGame(SceneNames.MainMenu, debugLog: true);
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
