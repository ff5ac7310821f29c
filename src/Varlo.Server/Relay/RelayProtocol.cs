using System.Buffers;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Varlo.Rooms.Protocol;

namespace Varlo.Server.Relay;

/// <summary>
/// The relay's MessagePack, which takes from a client its batches of requests, which its allowance counts, and little
/// else: a call of any other method, or a flood of the framework's own pings, would cost the server for nothing, so it
/// ends the connection as a message that cannot be read does.
/// </summary>
internal sealed class RelayProtocol(IHubProtocol messagePack) : IHubProtocol
{
    // A client pings when it has sent nothing for a while, every 15 seconds as the framework stands.
    private const int PingBurst = 16;
    private static readonly TimeSpan PingEvery = TimeSpan.FromMilliseconds(250);

    // Each connection has a binder of its own, which it hands over with every message.
    private readonly ConditionalWeakTable<IInvocationBinder, Pings> pings = [];

    public string Name => messagePack.Name;

    public int Version => messagePack.Version;

    public TransferFormat TransferFormat => messagePack.TransferFormat;

    public bool IsVersionSupported(int version) => messagePack.IsVersionSupported(version);

    public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message) => messagePack.GetMessageBytes(message);

    public void WriteMessage(HubMessage message, IBufferWriter<byte> output) => messagePack.WriteMessage(message, output);

    public bool TryParseMessage(
        ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message)
    {
        if (!messagePack.TryParseMessage(ref input, binder, out message))
            return false;
        return message switch
        {
            InvocationMessage { Target: RelayEndpoint.Requests } => true,
            PingMessage when pings.GetOrCreateValue(binder).TryTake() => true,
            CloseMessage or AckMessage or SequenceMessage => true,
            _ => throw new InvalidDataException("Not a request of the relay"),
        };
    }

    /// <summary>A burst of pings, and one more for each quarter of a second since.</summary>
    private sealed class Pings
    {
        private readonly Lock gate = new();
        private long restedAt = Stopwatch.GetTimestamp();
        private double left = PingBurst;

        public bool TryTake()
        {
            lock (gate)
            {
                var now = Stopwatch.GetTimestamp();
                left = Math.Min(PingBurst, left + (Stopwatch.GetElapsedTime(restedAt, now) / PingEvery)) - 1;
                restedAt = now;
                return left >= 0;
            }
        }
    }
}
