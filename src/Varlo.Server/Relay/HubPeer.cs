using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;

namespace Varlo.Server.Relay;

/// <summary>
/// Carries notices to one client at that client's own pace. One who falls too far behind is dropped: a client that
/// reads just fast enough for each send to go through must not have the server hold what it leaves unread.
/// </summary>
internal sealed class HubPeer : IPeer
{
    private const int LongestBacklog = 4096;

    /// <summary>
    /// Twice what a member may send at once within its allowance, in memory, so that no other member can have this one
    /// dropped by sending what it may: about 8 MB.
    /// </summary>
    private const long LargestBacklogBytes = 2L * Limits.BurstCost * Limits.PayloadPerCost * sizeof(char);

    private const int NoticeBytes = 64;

    private static readonly TimeSpan HangUpGrace = TimeSpan.FromSeconds(5);

    private readonly Channel<Notice> backlog =
        Channel.CreateBounded<Notice>(new BoundedChannelOptions(LongestBacklog) { SingleReader = true });

    private readonly HubCallerContext connection;

    // What the notices in the backlog hold in memory, roughly.
    private long backlogBytes;

    public HubPeer(HubCallerContext connection, IClientProxy client)
    {
        this.connection = connection;
        _ = Carry(client);
    }

    public void Send(Notice notice)
    {
        if (Interlocked.Add(ref backlogBytes, SizeOf(notice)) > LargestBacklogBytes || !backlog.Writer.TryWrite(notice))
            connection.Abort();
        if (notice is Closed)
            backlog.Writer.TryComplete();
    }

    private async Task Carry(IClientProxy client)
    {
        try
        {
            while (await backlog.Reader.WaitToReadAsync())
            {
                var batch = backlog.Reader.TakeBatch();
                await client.SendCoreAsync(RelayEndpoint.Notices, [batch]);
                Interlocked.Add(ref backlogBytes, -batch.Sum(SizeOf));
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

    private static long SizeOf(Notice notice) => NoticeBytes + notice switch
    {
        Called called => sizeof(char) * (called.Method.Length + called.Arguments.Sum(argument => (long)argument.Length)),
        Spoken spoken => spoken.Frame.Length,
        Joined joined => NoticeBytes * joined.Members.Length,
        _ => 0,
    };
}
