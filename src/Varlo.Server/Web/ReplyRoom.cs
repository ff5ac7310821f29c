using System.Threading.RateLimiting;

namespace Varlo.Server.Web;

/// <summary>
/// The room that replies have in memory while they are sent, over all callers. A reply is made whole before it is
/// sent, and a caller that reads it slowly keeps it in memory for as long as it takes, so a large one takes its room
/// first, and one caller takes a share of the room at most. Beyond the room the caller is asked to come back shortly.
/// </summary>
internal sealed class ReplyRoom : IDisposable
{
    // The web server buffers this much of every connection's reply anyway, so a smaller one needs no room of its own.
    private const int SmallReply = 64 << 10;

    private readonly int ofOneCaller;
    private readonly ConcurrencyLimiter all;
    private readonly PartitionedRateLimiter<string> byCaller;

    public ReplyRoom(BackendOptions options)
    {
        ofOneCaller = options.ReplyBytesOfOneCaller;
        all = new ConcurrencyLimiter(Options(options.ReplyBytesAtOnce));
        byCaller = PartitionedRateLimiter.Create<string, string>(
            caller => RateLimitPartition.GetConcurrencyLimiter(caller, _ => Options(ofOneCaller)));
    }

    /// <summary>The reply with the room that it holds until it is sent, or the refusal to send it now.</summary>
    public PathReply TryReserve(string caller, PathReply reply, out IDisposable? reserved)
    {
        reserved = null;
        var bytes = (long)reply.Text.Length * sizeof(char);
        if (bytes <= SmallReply)
            return reply;

        // One larger than a caller's share takes the whole share, and is sent to that caller alone.
        var permits = (int)Math.Min(bytes, ofOneCaller);
        RateLimitLease[] leases = [byCaller.AttemptAcquire(caller, permits), all.AttemptAcquire(permits)];
        if (leases.All(lease => lease.IsAcquired))
        {
            reserved = new Leases(leases);
            return reply;
        }

        Array.ForEach(leases, lease => lease.Dispose());
        return PathReply.Error(StatusCodes.Status503ServiceUnavailable, "No room for the reply now: try again shortly");
    }

    public void Dispose()
    {
        all.Dispose();
        byCaller.Dispose();
    }

    private static ConcurrencyLimiterOptions Options(int bytes) => new() { PermitLimit = bytes, QueueLimit = 0 };

    private sealed class Leases(RateLimitLease[] leases) : IDisposable
    {
        public void Dispose() => Array.ForEach(leases, lease => lease.Dispose());
    }
}
