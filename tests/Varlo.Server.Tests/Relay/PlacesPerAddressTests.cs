using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;

namespace Varlo.Server.Tests.Relay;

/// <summary>What the accounts of one machine can take of the rooms that everybody shares.</summary>
public sealed class PlacesPerAddressTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TestBackend host = new();
    private readonly SharedRelay relay;
    private int accounts;

    public PlacesPerAddressTests() =>
        relay = new SharedRelay(new RankedTables(host.Database, host.Options), options: host.Options);

    [Fact]
    public void A_stranger_s_accounts_from_a_few_addresses_leave_the_public_room_open_to_everybody_else()
    {
        // Every place of the room, from three machines, as a stranger with a script took them.
        var strangers = Enumerable.Range(0, 50).Select(each => Enter("Lobby1000", $"203.0.113.{each % 3}")).ToList();
        var honest = Enter("Lobby1000", "198.51.100.7");

        Assert.Null(honest.Heard<JoinFailed>());
        Assert.NotNull(honest.Heard<Joined>());

        // Those beyond each machine's share hear what a full room says.
        Assert.Equal(3 * host.Options.PlacesPerAddress, strangers.Count(line => line.Heard<Joined>() is not null));
        Assert.All(
            strangers.Where(line => line.Heard<Joined>() is null),
            line => Assert.Equal(new JoinFailed(JoinFailure.RoomFull), line.Heard<JoinFailed>()));
    }

    [Theory]
    [InlineData("Table_a", 4, 4)] // a household may fill a ranked table
    [InlineData("prv_family", 12, 12)] // and a private room holds what its host allows
    [InlineData("Lobby1000", 12, 8)] // but takes no more than a household's share of the public room
    public void One_address_holds_the_places_that_a_household_needs(string room, int players, int admitted)
    {
        var lines = Enumerable.Range(0, players).Select(_ => Enter(room, "203.0.113.9")).ToList();

        Assert.Equal(admitted, lines.Count(line => line.Heard<Joined>() is not null));
    }

    [Fact]
    public void A_place_taken_from_one_address_counts_there_when_its_player_comes_back_from_another()
    {
        var first = Enumerable.Range(0, host.Options.PlacesPerAddress).Select(_ => Enter("Lobby1000", "203.0.113.1")).ToList();

        // Each goes and comes back to its place through another machine: the first machine's share stays taken.
        foreach (var line in first)
        {
            line.Hub.OnDisconnectedAsync(null);
            var back = new Line(relay, host.Backend, line.Token, "203.0.113.2");
            back.Hub.Ask([new Rejoin("Lobby1000")]);
            Assert.NotNull(back.Heard<Joined>());
        }

        Assert.Equal(new JoinFailed(JoinFailure.RoomFull), Enter("Lobby1000", "203.0.113.1").Heard<JoinFailed>());
    }

    public void Dispose()
    {
        relay.Dispose();
        host.Dispose();
    }

    private Line Enter(string room, string address)
    {
        var line = new Line(relay, host.Backend, host.Backend.Enrol($"player{++accounts}", "a password"), address);
        line.Hub.Ask([new JoinOrCreate(room, new RoomOptions())]);
        line.Answered();
        return line;
    }

    /// <summary>One device's connection to the hub, from the address that the web server saw, and what it heard.</summary>
    private sealed class Line
    {
        private readonly List<Notice> heard = [];
        private RelayHub? hub;

        private readonly SharedRelay relay;
        private readonly Backend backend;
        private readonly string address;

        public Line(SharedRelay relay, Backend backend, string token, string address)
        {
            (this.relay, this.backend, this.address) = (relay, backend, address);
            Token = token;
        }

        public string Token { get; }

        public RelayHub Hub => hub ??= Connected();

        /// <summary>Waits until the relay has answered a join, one way or the other.</summary>
        public void Answered() => Assert.True(
            SpinWait.SpinUntil(
                () =>
                {
                    lock (heard)
                        return heard.Exists(notice => notice is Joined or JoinFailed);
                },
                Patience),
            "The join was not answered.");

        /// <summary>The last notice of the kind that it heard, once the relay has answered its join.</summary>
        public T? Heard<T>()
            where T : Notice
        {
            Answered();
            lock (heard)
                return heard.OfType<T>().LastOrDefault();
        }

        private void Hear(Notice[] notices)
        {
            lock (heard)
                heard.AddRange(notices);
        }

        private RelayHub Connected()
        {
            var connected = new RelayHub(relay, backend) { Context = new HubLine(Token, address), Clients = new HubCaller(Hear) };
            connected.OnConnectedAsync();
            return connected;
        }
    }
}
