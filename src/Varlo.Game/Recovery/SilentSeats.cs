using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>Holds the table for a seat that does not answer, one seat at a time, and then has it replaced.</summary>
internal sealed class SilentSeats(
    GameLoop loop, LiveTable table, TableMessaging messaging, LifeSigns lifeSigns, OwnConnection connection,
    TakeOver takeOver, ITableExit exit)
{
    // A seat whose app goes into the background says so, to spare the others the wait for its silence. Each such word
    // starts every limit of the table afresh, and is over at the seat's next life sign: a seat that said it again and
    // again while its life signs went on would hold the table for ever. After a few in a round, its silence alone counts.
    private const int MostWordsOfAbsence = 3;

    /// <summary>The words of absence that each seat has said of itself, with the round that they fell in.</summary>
    private readonly Dictionary<int, (int Round, int Count)> wordsOfAbsence = [];

    private bool AlreadyWaitingForRejoin { get; set; }

    private bool IsDiscarded => table.Round.DiscardRound;

    /// <summary>Ends when every human seat answers or has been replaced, or the round is discarded.</summary>
    public async Task checkForMissingPlayer()
    {
        while (!table.singleplayerMode && table.IsSeated && !IsDiscarded)
        {
            if (!messaging.Seats.InRoom)
                await connection.WaitForConnectivity();
            else if (AlreadyWaitingForRejoin)
                await loop.Until(() => !AlreadyWaitingForRejoin, table.ctDestroy);
            else if (lifeSigns.FirstMissing() is { } missing)
                await WaitForRejoin(missing);
            else
                return;
        }
    }

    /// <summary>Finds a silent seat also while this device has nothing to send.</summary>
    public void Look()
    {
        if (!AlreadyWaitingForRejoin && messaging.Seats.InRoom)
            loop.Start(checkForMissingPlayer);
    }

    /// <summary>
    /// A seat asks the others to wait for itself while its app is away; a device that sees a player leave its room
    /// says so to itself alone. Another seat's word that somebody else is away would hold this table up on nothing
    /// but that word.
    /// </summary>
    public Task WaitForRejoin(RpcInfo rpc)
    {
        messaging.Log.Debug2($"WaitForRejoin(s:{rpc.SenderId}, r:{rpc.RecipientId}, v:{rpc.Value})");
        if (rpc.Number != rpc.SenderId && rpc.SenderId != table.me.PlayerId)
            return Task.CompletedTask;
        if (rpc.SenderId != table.me.PlayerId && !TakesWordOfAbsence(rpc.SenderId))
        {
            messaging.Log.Debug2($"WaitForRejoin from player {rpc.SenderId} dropped: said too often in this round", LogLevel.Warning);
            return Task.CompletedTask;
        }

        var missing = table.Seats[rpc.Number];

        // A second seat that goes meanwhile is found by the next check.
        var isNotAwaited = missing.IsAI || missing == table.me || lifeSigns.IsThrough(missing);
        return AlreadyWaitingForRejoin || IsDiscarded || isNotAwaited
            ? Task.CompletedTask
            : WaitForRejoin(missing);
    }

    private bool TakesWordOfAbsence(int seat)
    {
        var (round, count) = wordsOfAbsence.GetValueOrDefault(seat);
        count = round == table.Round.RoundNumber ? count + 1 : 1;
        wordsOfAbsence[seat] = (table.Round.RoundNumber, count);
        return count <= MostWordsOfAbsence;
    }

    private async Task WaitForRejoin(Player missing)
    {
        AlreadyWaitingForRejoin = missing.NotResponding = true;

        // A device that has lost the room itself cannot judge others; it starts afresh when it is back.
        var endedInTime = await loop.Until(
            () => !missing.NotResponding || IsDiscarded || !messaging.Seats.InRoom || lifeSigns.IsThrough(missing),
            TableTimes.mSecondsMaxDisconnectedTime,
            table.ctDestroy);
        AlreadyWaitingForRejoin = false;
        if (!endedInTime)
            GiveUpOn(missing);
        else if (!missing.NotResponding && !missing.IsAI && !IsDiscarded)
            messaging.Log.Debug2($"PlayerId {missing.PlayerId} rejoined");
    }

    private void GiveUpOn(Player missing)
    {
        if (!messaging.Seats.HoldsMaster(missing))
        {
            takeOver.ReplaceByAIMaster(missing.PlayerId);
            return;
        }

        // Only the master replaces seats, so one that stays in the room but has left the table leaves it frozen.
        messaging.Log.Debug2("The masterclient has left the table", LogLevel.Error);
        exit.ExitGame(SceneNames.MainMenu, debugLog: true);
    }
}
