using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;

namespace Varlo.Server.Tests.Relay;

/// <summary>What the others of a room send one member who reads as fast as its line lets it.</summary>
public sealed class FloodedMemberTests
{
    private static readonly string Large = new('x', 8000);

    [Theory]
    [InlineData("Table_a", 3)] // one stranger with three accounts at a ranked table
    [InlineData("Lobby1000", 16)] // and with sixteen in the public room
    public void Members_who_send_what_each_may_do_not_drop_a_member_who_reads_but_lose_their_own_line(string room, int strangers)
    {
        var relay = new RoomRelay(TimeProvider.System);
        var reader = new Line();
        var player = relay.Connect(new Identity("11", "11", "1"), reader.Peer);
        relay.Handle(player, new JoinOrCreate(room, new RoomOptions()));
        var flood = Enumerable.Range(20, strangers).Select(id =>
        {
            var line = new Line();
            var session = relay.Connect(new Identity($"{id}", $"{id}", "1"), line.Peer);
            relay.Handle(session, new JoinOrCreate(room, new RoomOptions()));
            return (session, line);
        }).ToList();

        // Each sends its whole burst at once, within its allowance.
        foreach (var (session, _) in flood)
        {
            for (var call = 0; call < Limits.BurstCost / (1 + (Large.Length / Limits.PayloadPerCost)); call++)
                relay.Handle(session, new Call("Chat", [Large], CallTarget.All));
        }

        Assert.False(reader.Context.IsAborted, "The member who reads was dropped for what the others sent.");
        Assert.True(
            SpinWait.SpinUntil(() => flood.Exists(stranger => stranger.line.Hears(new Closed(DisconnectCause.Misbehaved))), TimeSpan.FromSeconds(30)),
            "No stranger lost its line for the flood.");
    }

    /// <summary>A connection whose client takes a notice a millisecond, and so always reads, if slowly.</summary>
    private sealed class Line
    {
        public Line() => Peer = new HubPeer(Context, new SlowClient(this));

        public FakeContext Context { get; } = new();

        public HubPeer Peer { get; }

        public List<Notice> Heard { get; } = [];

        public bool Hears(Notice notice)
        {
            lock (Heard)
                return Heard.Contains(notice);
        }

        private sealed class SlowClient(Line line) : IClientProxy
        {
            public async Task SendCoreAsync(string method, object?[] args, CancellationToken cancellationToken = default)
            {
                foreach (var notice in (Notice[])args[0]!)
                {
                    await Task.Delay(1, cancellationToken);
                    lock (line.Heard)
                        line.Heard.Add(notice);
                }
            }
        }
    }

    private sealed class FakeContext : HubCallerContext
    {
        public bool IsAborted { get; private set; }

        public override string ConnectionId => "fake";

        public override string? UserIdentifier => null;

        public override System.Security.Claims.ClaimsPrincipal? User => null;

        public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();

        public override IFeatureCollection Features { get; } = new FeatureCollection();

        public override CancellationToken ConnectionAborted => CancellationToken.None;

        public override void Abort() => IsAborted = true;
    }
}
