/*
 * Measures how far the device's clock is off by sending one UDP packet to a time server and
 * comparing the transmit time in the answer with the local clock. MeasureOffset runs Ask on a
 * worker thread, and OffsetTo decodes the answer. An empty host, a failed lookup, a timeout or a
 * short answer gives null.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Varlo.Platform.Web;

/// <summary>Asks a time server once, on a worker thread.</summary>
public sealed class SntpClient(string host, TimeProvider time, int port = 123) : INetworkTime
{
    private const int PacketBytes = 48;
    private const int TransmitTimeAt = 40;
    private const byte Version3ClientRequest = 0x1B;
    /// <summary>
    /// Covers connecting, sending and receiving; the name lookup before them heeds only the
    /// caller's token.
    /// </summary>
    private const int LimitMilliseconds = 3000;

    private static readonly DateTimeOffset Epoch = new(1900, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The token goes to Ask only: given to Task.Run, a cancelled one could make the task throw
    /// when awaited instead of giving null.
    /// </summary>
    public Task<double?> MeasureOffset(CancellationToken token) => Task.Run(() => Ask(token), CancellationToken.None);

    private async Task<double?> Ask(CancellationToken token)
    {
        if (host.Length == 0)
            return null;

        try
        {
            if (await Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork, token) is not [var address, ..])
                return null;

            using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
            limit.CancelAfter(LimitMilliseconds);
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            var packet = new byte[PacketBytes];
            packet[0] = Version3ClientRequest;
            await socket.ConnectAsync(address, port, limit.Token);
            await socket.SendAsync(packet, limit.Token);
            return await socket.ReceiveAsync(packet, limit.Token) == PacketBytes ? OffsetTo(packet) : null;
        }
        catch (Exception failure) when (failure is SocketException or OperationCanceledException or ArgumentException)
        {
            return null;
        }
    }

    private double? OffsetTo(byte[] answer)
    {
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(answer.AsSpan(TransmitTimeAt));
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(answer.AsSpan(TransmitTimeAt + sizeof(uint)));

        // A server that declines to answer leaves the time empty.
        if (seconds == 0)
            return null;
        // The fraction counts 2^32nds of a second: 0x80000000 * 1000 >> 32 is 500 ms. Both numbers
        // are ulong because the products can overflow 32 bits.
        var milliseconds = seconds * 1000 + (fraction * 1000 >> 32);
        return (Epoch + TimeSpan.FromMilliseconds((long)milliseconds) - time.GetUtcNow()).TotalMilliseconds;
    }
}
