using System.Buffers;
using System.Threading.RateLimiting;

namespace Varlo.Server.Web;

/// <summary>
/// The room that request bodies have in memory, over all callers. A body is read whole before it is answered, so it
/// reserves its stated length before a byte of it is read, and gives it back once it is answered. One caller takes a
/// share of the room at most, and uploads leave some of it to the small forms of logins, so that a flood of uploads
/// keeps nobody from logging in.
/// </summary>
internal sealed class BodyRoom : IDisposable
{
    /// <summary>How long a caller turned away for want of room is asked to wait.</summary>
    public const int RetryAfterSeconds = 5;

    // A form or a report of this size or less is no upload.
    private const int SmallBody = 64 << 10;

    // Of each size, which the pool rounds up to a power of two.
    private const int ArraysKept = 4;

    private readonly ConcurrencyLimiter all;
    private readonly ConcurrencyLimiter uploads;
    private readonly PartitionedRateLimiter<string> byCaller;

    // The arrays of uploads are used again, rather than left to the collector: their room is the bound of what they
    // hold in use, and this keeps few more at rest.
    private readonly ArrayPool<byte> buffers;

    public BodyRoom(BackendOptions options)
    {
        var room = options.BodyBytesAtOnce;
        all = Limiter(room);
        uploads = Limiter(room - options.BodyBytesKeptForForms);
        buffers = ArrayPool<byte>.Create(options.BodyBytesOfOneCaller, ArraysKept);
        byCaller = PartitionedRateLimiter.Create<string, string>(
            caller => RateLimitPartition.GetConcurrencyLimiter(caller, _ => Options(options.BodyBytesOfOneCaller)));
    }

    /// <summary>The room for the request's body, which lasts until it is disposed, or the refusal to read the body.</summary>
    /// <param name="largest">The largest body that the path takes.</param>
    public PathReply? TryReserve(string caller, HttpRequest request, int largest, out Reservation? reserved)
    {
        reserved = null;
        if (request.ContentLength is 0 || (request.ContentLength is null && largest == 0))
            return null;
        if (request.ContentLength is not { } stated)
            return PathReply.Error(StatusCodes.Status411LengthRequired, "A body states its length");
        if (stated > largest)
            return PathReply.Error(StatusCodes.Status413PayloadTooLarge, "The body is too large");

        var bytes = (int)stated;
        List<RateLimitLease> leases = [byCaller.AttemptAcquire(caller, bytes), all.AttemptAcquire(bytes)];
        if (bytes > SmallBody)
            leases.Add(uploads.AttemptAcquire(bytes));
        if (leases.All(lease => lease.IsAcquired))
        {
            reserved = new Reservation(leases, bytes > SmallBody ? buffers : null);
            return null;
        }

        leases.ForEach(lease => lease.Dispose());
        return PathReply.Error(StatusCodes.Status503ServiceUnavailable, "No room for the body now: try again shortly");
    }

    public void Dispose()
    {
        all.Dispose();
        uploads.Dispose();
        byCaller.Dispose();
    }

    private static ConcurrencyLimiter Limiter(int bytes) => new(Options(bytes));

    private static ConcurrencyLimiterOptions Options(int bytes) => new() { PermitLimit = bytes, QueueLimit = 0 };

    /// <summary>The room of one body, and of an upload the array that it is read into.</summary>
    public sealed class Reservation(List<RateLimitLease> leases, ArrayPool<byte>? buffers) : IDisposable
    {
        private byte[]? buffer;

        /// <summary>Where the body is read to, of its length, which lasts as long as the room.</summary>
        public Memory<byte> Body(int length)
        {
            if (buffers is null)
                return new byte[length];
            buffer ??= buffers.Rent(length);
            return buffer.AsMemory(0, length);
        }

        public void Dispose()
        {
            leases.ForEach(lease => lease.Dispose());
            if (buffer is not null)
                buffers!.Return(buffer);
            buffer = null;
        }
    }
}
