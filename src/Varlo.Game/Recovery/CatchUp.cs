using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>The master sends a seat that has been away the commands that it may have missed.</summary>
internal sealed class CatchUp(GameLoop loop, LiveTable table, TableMessaging messaging)
{
    private const int RepeatMilliseconds = 1000;

    private readonly bool[] isRunning = new bool[Seats.Count];

    /// <summary>
    /// Goes on until the table has passed its next meeting: a seat turns a play away that comes before it is waiting.
    /// </summary>
    public async Task resendRPCs(Player player)
    {
        if (isRunning[player.Index])
            return;
        var standstill = table.Round.CurrentSyncPoint;
        isRunning[player.Index] = true;
        while (table.Round.CurrentSyncPoint == standstill && messaging.Seats.IsMaster && !player.IsAI
            && !table.Round.DiscardRound)
        {
            if (!player.NotResponding)
                ResendTo(player.PlayerId);
            await loop.Delay(RepeatMilliseconds, table.ctDestroy);
        }

        isRunning[player.Index] = false;
    }

    private static string? Lack(RPC record, int seat) =>
        !record.IsTaken || Commands.Find(record.Command) is null ? null
        : !record.IsAcknowledged(seat) ? "ACK"
        : record.Command == Commands.ReplaceByAIClient.Name ? null
        : !record.IsSynchronized(seat) ? "Sync-Bit"
        : !record.ClientsGotSynchronOK[seat - 1] ? "GotSynchronOK"
        : null;

    private void ResendTo(int seat)
    {
        foreach (var record in messaging.RPCs.ToList())
        {
            if (Lack(record, seat) is not { } lack)
                continue;
            messaging.Log.Debug2($"Resend after player {seat} entered room. Missing {lack} for RPC {record.RpcId}");
            loop.Start(() => messaging.Sender.SpecificPlayerRunsAgain(record, seat));
        }
    }
}
