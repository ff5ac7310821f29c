using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;

namespace Varlo.Server.Relay;

/// <summary>Carries notices to one client at that client's own pace. One who falls too far behind is dropped.</summary>
internal sealed class HubPeer : IPeer
{
    private const int LongestBacklog = 4096;

    private static readonly TimeSpan HangUpGrace = TimeSpan.FromSeconds(5);

    private readonly Channel<Notice> backlog =
        Channel.CreateBounded<Notice>(new BoundedChannelOptions(LongestBacklog) { SingleReader = true });

    private readonly HubCallerContext connection;

    public HubPeer(HubCallerContext connection, IClientProxy client)
    {
        this.connection = connection;
        _ = Carry(client);
    }

    public void Send(Notice notice)
    {
        if (!backlog.Writer.TryWrite(notice))
            connection.Abort();
        if (notice is Closed)
            backlog.Writer.TryComplete();
    }

    private async Task Carry(IClientProxy client)
    {
        try
        {
            while (await backlog.Reader.WaitToReadAsync())
                await client.SendCoreAsync(RelayEndpoint.Notices, [backlog.Reader.TakeBatch()]);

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
}
