using Varlo.Game.Engine;
using Varlo.Game.Messaging;
using Varlo.Platform.Loop;
using Varlo.Rules;

namespace Varlo.Game.Recovery;

/// <summary>Sends a seat that has been away the commands that it may have missed.</summary>
internal sealed class CatchUp(GameLoop loop, LiveTable table, TableMessaging messaging)
{
    private const int RepeatMilliseconds = 1000;

    /// <summary>By seat, the number of the latest catching up, which takes the place of those before it.</summary>
    private readonly int[] latest = new int[Seats.Count];

    /// <summary>
    /// Goes on until the commands' meetings are over, since a seat turns a play away that comes too early. Nor does it
    /// end when the seat becomes the master: it may have withdrawn choices of its own that had got out after all.
    /// </summary>
    public async Task resendRPCs(Player player)
    {
        var (number, seat) = (++latest[player.Index], player.PlayerId);
        var missed = Resendable(messaging.RPCs).ToList();
        while (missed.Count > 0 && number == latest[player.Index] && !player.IsAI && !table.Round.DiscardRound)
        {
            missed.RemoveAll(record => Lack(record, seat) is null || !messaging.RPCs.Contains(record));
            if (messaging.Seats.findRoomPlayer(player) is { IsInactive: false })
                missed.ForEach(record => Resend(record, seat));
            await loop.Delay(RepeatMilliseconds, table.ctDestroy);
        }
    }

    /// <summary>The seat has acknowledged every command here, reached every meeting and had it confirmed.</summary>
    public static bool HasAll(IEnumerable<RPC> records, Player player) =>
        Resendable(records).All(record => Lack(record, player.PlayerId) is null);

    private static IEnumerable<RPC> Resendable(IEnumerable<RPC> records) =>
        records.Where(record => record.IsTaken && Commands.Find(record.Command) is not null);

    private static string? Lack(RPC record, int seat) =>
        !record.IsAcknowledged(seat) ? "ACK"
        : record.Command == Commands.ReplaceByAIClient.Name ? null
        : !record.IsSynchronized(seat) ? "Sync-Bit"
        : !record.ClientsGotSynchronOK[seat - 1] ? "GotSynchronOK"
        : null;

    private void Resend(RPC record, int seat)
    {
        messaging.Log.Debug2(
            $"Resend after player {seat} entered room. Missing {Lack(record, seat)} for RPC {record.RpcId}");
        loop.Start(() => messaging.Sender.SpecificPlayerRunsAgain(record, seat));
    }
}
