using System.Net;
using System.Net.Sockets;

namespace Varlo.Server.Tests.Relay;

/// <summary>
/// A way to the server on loopback that takes one connection and lets it through only once it is opened, as a slow
/// line holds a connection that is still being made. Stalled later, it holds what the client sends from then on.
/// </summary>
internal sealed class HeldLine : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly TaskCompletionSource accepted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Uri server;
    private volatile TaskCompletionSource opened = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public HeldLine(Uri server)
    {
        this.server = server;
        listener.Start();
        Carried = CarryOne();
    }

    public Uri Address => new UriBuilder(Uri.UriSchemeHttp, "127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port).Uri;

    /// <summary>The connection has reached the line and waits there.</summary>
    public Task Accepted => accepted.Task;

    /// <summary>The connection has gone through and both of its ends have closed.</summary>
    public Task Carried { get; }

    public void Open() => opened.TrySetResult();

    /// <summary>Holds whatever the client sends after this until the line is opened again.</summary>
    public void Stall()
    {
        if (opened.Task.IsCompleted)
            opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Dispose()
    {
        Open();
        listener.Stop();
    }

    private async Task CarryOne()
    {
        using var near = await listener.AcceptTcpClientAsync();
        accepted.SetResult();
        await opened.Task;

        using var far = new TcpClient();
        await far.ConnectAsync(server.Host, server.Port);
        var (nearEnd, farEnd) = (near.GetStream(), far.GetStream());
        await Task.WhenAll(Pipe(nearEnd, farEnd, held: true), Pipe(farEnd, nearEnd, held: false));
    }

    private async Task Pipe(NetworkStream from, NetworkStream to, bool held)
    {
        try
        {
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await from.ReadAsync(buffer)) > 0)
            {
                if (held)
                    await opened.Task;
                await to.WriteAsync(buffer.AsMemory(0, read));
            }

            to.Socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception exception) when (exception is IOException or SocketException or ObjectDisposedException)
        {
            // A reset at one end ends the other as well.
            to.Socket.Close();
        }
    }
}
