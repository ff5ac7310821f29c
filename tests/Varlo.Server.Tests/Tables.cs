using System.Text.Json;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;

namespace Varlo.Server.Tests;

/// <summary>A relay beside the handlers, at which players meet and start ranked matches as the app does.</summary>
internal sealed class Tables : IDisposable
{
    private readonly Dictionary<Session, List<Notice>> heard = [];

    /// <param name="home">The folder of the server's database; without one it is in memory.</param>
    public Tables(string? home = null)
    {
        Server = new TestBackend(home: home);
        Relay = new RoomRelay(Server.Clock);
        new RankedTables(Server.Database, Server.Options).Watch(Relay);
    }

    public TestBackend Server { get; }

    public RoomRelay Relay { get; }

    public Session Connect(string id)
    {
        var peer = new Ear();
        var session = Relay.Connect(new Identity(id, id, "1"), peer);
        heard[session] = peer.Notices;
        return session;
    }

    /// <summary>The players enter the room in this order; the first is its master.</summary>
    public List<Session> Meet(string room, params string[] ids)
    {
        var sessions = ids.Select(Connect).ToList();
        sessions.ForEach(session => Enter(session, room));
        return sessions;
    }

    public void Enter(Session session, string room) =>
        Ask(session, new JoinOrCreate(room, new RoomOptions(4, 30_000)));

    /// <summary>The master names the seats and then, every seat being ready, the match.</summary>
    public void Start(Session master, string matchId = Reports.MatchId, string seats = "11,12,13,14")
    {
        var list = seats.Split(',').Select((id, at) => new { PlayerId = at + 1, NetworkId = id, PlayerName = id });
        Ask(master, new Call(RankedTables.SeatsCall, [Envelope(JsonSerializer.Serialize(list))], CallTarget.Others));
        Ask(master, new Call(RankedTables.StartCall, [Envelope(matchId)], CallTarget.Others));
    }

    public void Vote(params Session[] voters) =>
        Array.ForEach(voters, voter => Ask(voter, new Call(RoomCalls.OnRevenge, [], CallTarget.AllBuffered)));

    /// <summary>The sittings that the session was told of, the latest last.</summary>
    public List<SittingStarted> Told(Session session) => [.. heard[session].OfType<SittingStarted>()];

    public bool HasJoined(Session session) => heard[session].OfType<Joined>().Any();

    public void Ask(Session session, Request request)
    {
        Server.Clock.Advance(TimeSpan.FromMilliseconds(10));
        Relay.Handle(session, request);
    }

    public void Dispose() => Server.Dispose();

    private static string Envelope(string value) => JsonSerializer.Serialize(
        new { c = "", s = 1, r = 0, ts = "1", a = 0, m = true, d = false, v = value });

    private sealed class Ear : IPeer
    {
        public List<Notice> Notices { get; } = [];

        public void Send(Notice notice) => Notices.Add(notice);
    }
}
