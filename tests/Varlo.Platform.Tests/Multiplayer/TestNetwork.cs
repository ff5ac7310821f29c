/*
 * Joins real multiplayer clients to a relay through a virtual network, all driven by one clock.
 * Add makes a guest that listens but is not connected, and Seat takes it on into a room. Nothing
 * moves until Run is called, so each request needs a Run after it before its outcome can be seen
 * in Heard.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Varlo.Platform.Loop;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Multiplayer.Simulated;
using Varlo.Rooms;

namespace Varlo.Platform.Tests.Multiplayer;

/// <summary>
/// Clients on one loop and one virtual network. A token is its user's id and name; the empty one is nobody's.
/// </summary>
internal sealed class TestNetwork
{
    public const int FrameMs = 20;

    private readonly VirtualClock clock = new();
    private readonly VirtualNetwork network;

    public TestNetwork()
    {
        network = new VirtualNetwork(
            clock, new RoomRelay(clock), token => token == "" ? null : new Identity(token, token, "1"));
        Loop = new GameLoop(clock, NullLogger.Instance);
    }

    public GameLoop Loop { get; }

    public Func<int> OneWayMs { get; set; } = () => 20;

    public Guest Add()
    {
        // The property is read anew for each delay, so a test can change OneWayMs after the lines
        // are made.
        var line = network.AddLine(() => TimeSpan.FromMilliseconds(OneWayMs()));
        var guest = new Guest(new MultiplayerClient(Loop, NullLogger.Instance, line.Open), line);
        guest.Client.Listen(guest, CancellationToken.None);
        return guest;
    }

    public Guest Seat(string id, string room = "prv_table")
    {
        var guest = Add();
        guest.Client.Connect(id);
        // The client must be connected before it can ask for a room, and the default delay of 20
        // ms leaves ample time for that.
        Run(500);
        guest.Client.JoinOrCreateRoom(room, new RoomOptions(4, 30_000));
        guest.Client.Heartbeat.DisconnectTimeoutMs = 1500;
        Run(200);
        return guest;
    }

    /// <summary>The relay's process ends and another starts at once, with no room.</summary>
    public void RestartRelay() => network.Replace(new RoomRelay(clock));

    /// <summary>
    /// Time passes in whole frames, so 50 ms becomes three frames, or 60 ms. The network steps
    /// before the loop, so that the clients' frame comes after the deliveries of the same moment.
    /// </summary>
    public void Run(int milliseconds)
    {
        for (var passed = 0; passed < milliseconds; passed += FrameMs)
        {
            clock.Advance(TimeSpan.FromMilliseconds(FrameMs));
            network.Step();
            Loop.Step();
        }
    }

    internal sealed record Guest(MultiplayerClient Client, VirtualLine Line) : IRoomListener
    {
        public List<string> Heard { get; } = [];

        public void Hear(string method) =>
            Client.Handle(
                method, call => Heard.Add($"{call.Sender.NickName}:{call.Argument()}"), CancellationToken.None);

        public void OnConnected() => Heard.Add("connected");

        public void OnDisconnected(DisconnectCause cause) => Heard.Add($"{cause}");

        public void OnJoinedRoom() => Heard.Add("joined");

        public void OnPlayerEnteredRoom(RoomPlayer player) => Heard.Add($"{player.NickName} entered");

        public void OnPlayerLeftRoom(RoomPlayer player) => Heard.Add($"{player.NickName} left");

        public void OnMasterClientSwitched(RoomPlayer master) => Heard.Add($"{master.NickName} leads");
    }
}
