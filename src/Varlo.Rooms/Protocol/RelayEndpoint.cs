using System.Threading.Channels;

namespace Varlo.Rooms.Protocol;

/// <summary>Where the relay listens, and the two methods that carry batches of requests and of notices.</summary>
public static class RelayEndpoint
{
    public const string Path = "relay";
    public const string Requests = "Ask";
    public const string Notices = "Hear";

    /// <summary>
    /// Small enough that a batch of the game's largest calls stays within <see cref="MessageBytes"/>.
    /// </summary>
    public const int LargestBatch = 16;

    public const int MessageBytes = 256 * 1024;

    /// <summary>Takes what is waiting, up to one batch.</summary>
    public static T[] TakeBatch<T>(this ChannelReader<T> queue)
    {
        var batch = new List<T>();
        while (batch.Count < LargestBatch && queue.TryRead(out var next))
            batch.Add(next);
        return [.. batch];
    }
}
