using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;

namespace Varlo.Server.Relay;

/// <summary>
/// Carries notices to one client at that client's own pace. One who falls too far behind is dropped: a client that
/// reads just fast enough for each send to go through must not have the server hold what it leaves unread. One who
/// reads, though, is not dropped for what the others of its room send it together: once it is far behind, a member
/// who goes on calling with a share of its backlog beyond what a game's calls come to is to blame.
/// </summary>
internal sealed class HubPeer : IPeer
{
    /// <summary>Four times what a member may send at once, as every request costs one at least.</summary>
    private const int LongestBacklog = 4 * Limits.BurstCost + 384;

    /// <summary>
    /// Twice what a member may send at once within its allowance, in memory, so that no other member can have this one
    /// dropped by sending what it may: about 8 MB.
    /// </summary>
    private const long LargestBacklogBytes = 2L * Limits.BurstCost * Limits.PayloadPerCost * sizeof(char);

    /// <summary>
    /// Beyond one member's whole burst and the calls of a table beside it, so that a member alone is never to blame; the
    /// rest of the bound is the room for what the others send before each of them is: a share of
    /// <see cref="SmallestFloodBytes"/> or <see cref="SmallestFloodNotices"/> from each of the 49 others of a full
    /// public room.
    /// </summary>
    private const long FarBehindBytes = LargestBacklogBytes / 8 * 5;

    private const int FarBehindNotices = LongestBacklog / 8 * 5;

    /// <summary>More than a game's calls ever hold in one backlog, so that no player's is taken for a flood.</summary>
    private const long SmallestFloodBytes = 32 << 10;

    private const int SmallestFloodNotices = 120;

    private const int NoticeBytes = 64;

    private static readonly TimeSpan HangUpGrace = TimeSpan.FromSeconds(5);

    // A client whose last batch went through within this time reads; one that does not is dropped as before.
    private static readonly TimeSpan StalledAfter = TimeSpan.FromSeconds(5);

    private readonly Lock gate = new();
    private readonly Queue<Notice> backlog = new();

    // What the notices in the backlog hold in memory, roughly, all told and of each member's calls.
    private readonly Dictionary<int, (long Bytes, int Count)> bySender = [];
    private long backlogBytes;

    private readonly Channel<bool> doorbell = Channel.CreateBounded<bool>(
        new BoundedChannelOptions(1) { SingleReader = true, FullMode = BoundedChannelFullMode.DropWrite });

    private readonly HubCallerContext connection;
    private long sentAt = Stopwatch.GetTimestamp();
    private bool isComplete;

    public HubPeer(HubCallerContext connection, IClientProxy client)
    {
        this.connection = connection;
        _ = Carry(client);
    }

    public void Send(Notice notice)
    {
        bool isOver;
        lock (gate)
        {
            if (isComplete)
                return;
            backlog.Enqueue(notice);
            backlogBytes += SizeOf(notice);
            if (SenderOf(notice) is { } sender)
            {
                var (bytes, count) = bySender.GetValueOrDefault(sender);
                bySender[sender] = (bytes + SizeOf(notice), count + 1);
            }
            isComplete = notice is Closed;
            isOver = backlogBytes > LargestBacklogBytes || backlog.Count > LongestBacklog;
        }

        if (isOver)
            connection.Abort();
        doorbell.Writer.TryWrite(true);
    }

    public bool IsFloodedBy(int member, int characters)
    {
        lock (gate)
        {
            if ((backlogBytes <= FarBehindBytes && backlog.Count <= FarBehindNotices)
                || Stopwatch.GetElapsedTime(sentAt) > StalledAfter)
                return false;
            var (bytes, count) = bySender.GetValueOrDefault(member);
            return bytes + NoticeBytes + (sizeof(char) * characters) > SmallestFloodBytes || count >= SmallestFloodNotices;
        }
    }

    public void Forget(int member)
    {
        lock (gate)
        {
            if (!bySender.Remove(member))
                return;
            var kept = backlog.Where(notice => SenderOf(notice) != member).ToList();
            backlog.Clear();
            kept.ForEach(backlog.Enqueue);
            backlogBytes = kept.Sum(SizeOf);
        }
    }

    private async Task Carry(IClientProxy client)
    {
        try
        {
            while (true)
            {
                var (batch, isLast) = TakeBatch();
                if (batch.Length > 0)
                {
                    await client.SendCoreAsync(RelayEndpoint.Notices, [batch]);
                    Sent(batch);
                }

                if (isLast)
                    break;
                if (batch.Length == 0)
                    await doorbell.Reader.ReadAsync(connection.ConnectionAborted);
            }

            // What has been sent may still be on its way to the socket, and cutting the line now would lose the
            // notice that says why it ends: a client that has read it hangs up itself.
            await Task.Delay(HangUpGrace, connection.ConnectionAborted);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            connection.Abort();
        }
    }

    // Up to one batch of what waits, and whether it holds the last notice of the connection.
    private (Notice[] Batch, bool IsLast) TakeBatch()
    {
        lock (gate)
        {
            var batch = new List<Notice>();
            while (batch.Count < RelayEndpoint.LargestBatch && backlog.TryDequeue(out var next))
                batch.Add(next);
            return ([.. batch], isComplete && backlog.Count == 0);
        }
    }

    private void Sent(Notice[] batch)
    {
        lock (gate)
        {
            sentAt = Stopwatch.GetTimestamp();
            foreach (var notice in batch)
            {
                backlogBytes -= SizeOf(notice);
                if (SenderOf(notice) is { } sender && bySender.TryGetValue(sender, out var held))
                {
                    if (held.Count == 1)
                        bySender.Remove(sender);
                    else
                        bySender[sender] = (held.Bytes - SizeOf(notice), held.Count - 1);
                }
            }
        }
    }

    // Voice is heard at private tables only, whose host chose who sits there.
    private static int? SenderOf(Notice notice) => (notice as Called)?.Sender;

    private static long SizeOf(Notice notice) => NoticeBytes + notice switch
    {
        Called called => sizeof(char) * (called.Method.Length + called.Arguments.Sum(argument => (long)argument.Length)),
        Spoken spoken => spoken.Frame.Length,
        Joined joined => NoticeBytes * joined.Members.Length,
        _ => 0,
    };
}
