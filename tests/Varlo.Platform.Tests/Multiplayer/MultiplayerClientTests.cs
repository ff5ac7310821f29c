/*
 * Plays whole sessions between clients and a relay on a virtual network and compares what each
 * guest heard, in order. Seat connects a guest and puts it in a room, Hear adds a handler for a
 * call, and Run lets time pass so that packets arrive. Heard also collects the events of
 * connecting and joining, so tests clear it before the part they judge.
 */
using Varlo.Platform.Multiplayer;
using Varlo.Rooms;

namespace Varlo.Platform.Tests.Multiplayer;

public sealed class MultiplayerClientTests
{
    private readonly TestNetwork network = new();

    [Fact]
    public void Offline_the_device_is_master_at_once_and_hears_its_own_calls()
    {
        var alone = network.Seat("a");
        alone.Heard.Clear();
        alone.Hear("Move");

        alone.Client.PlayOffline();
        Assert.True(
            alone.Client is { IsConnected: true, IsOffline: true, IsMasterClient: true, Room.Name: RoomNames.Offline });
        foreach (var target in new[] { CallTarget.AllViaServer, CallTarget.Others, CallTarget.All, CallTarget.Master })
            alone.Client.Call("Move", target, $"{target}");
        network.Run(60_000);

        // Others reaches nobody, as the device is alone. All and Master are heard before
        // AllViaServer, although that one was called first.
        Assert.Equal(["joined", "a:All", "a:Master", "a:AllViaServer"], alone.Heard);
        Assert.False(alone.Client.ReconnectAndRejoin());
    }

    [Fact]
    public void Both_ends_notice_a_cut_within_the_time_out_and_the_place_can_be_taken_back()
    {
        var (a, b) = (network.Seat("a"), network.Seat("b"));
        a.Heard.Clear();
        b.Heard.Clear();
        b.Hear("Move");

        a.Client.Call("Move", CallTarget.Others, "lost");
        a.Line.Cut();
        // Seat sets a time-out of 1500 ms, so 1600 is just enough for both ends to notice.
        network.Run(1600);
        Assert.Equal(["ClientTimeout"], a.Heard);
        Assert.Equal(["b leads", "a left"], b.Heard);
        Assert.True(b.Client.Room!.PreviousMaster is { NickName: "a", IsInactive: true });

        // The first call begins an attempt and the second is refused while it is under way. The
        // line is still cut, so the attempt ends as "Unreachable", and only the one after Restore
        // joins.
        Assert.True(a.Client.ReconnectAndRejoin());
        Assert.False(a.Client.ReconnectAndRejoin());
        network.Run(500);
        a.Line.Restore();
        a.Client.ReconnectAndRejoin();
        network.Run(500);
        a.Client.Call("Move", CallTarget.Master, "back");
        network.Run(100);

        Assert.Equal(["ClientTimeout", "Unreachable", "joined"], a.Heard);
        // The lost call is not delivered late, and b stays master after a returns, which is why
        // the call to the master reaches b.
        Assert.Equal(["b leads", "a left", "a entered", "a:back"], b.Heard);
        Assert.Equal(1, a.Client.LocalPlayer.Number);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // everybody left, and the room's places ran out
    public void Only_a_relay_that_started_again_has_the_last_room_made_anew(bool restarts)
    {
        var (a, b) = (network.Seat("a"), network.Seat("b"));
        if (restarts)
        {
            network.RestartRelay();
        }
        else
        {
            a.Client.Disconnect();
            b.Client.Disconnect();
        }

        // The rooms are made with 30 000 for places, so after 31 seconds no place is left to take
        // back.
        network.Run(31_000);
        // b goes first and so becomes master of the rebuilt room, though a led the earlier one.
        foreach (var guest in new[] { b, a })
        {
            guest.Client.ReconnectAndRejoin();
            network.Run(1000);
        }

        if (restarts)
        {
            Assert.All([a, b], guest => Assert.True(guest.Client.Room is { Name: "prv_table", IsRebuilt: true }));
            Assert.Equal(("b", 2), (a.Client.Room!.Master.NickName, a.Client.Room.Players.Count));
        }
        else
        {
            Assert.All([a, b], guest => Assert.True(guest.Client is { Room: null, State: ConnectionState.Connected }));
        }
    }

    [Fact]
    public void Spikes_of_a_second_neither_end_a_connection_nor_change_the_order()
    {
        var (a, b) = (network.Seat("a"), network.Seat("b"));
        var random = new Random(1);
        // One draw in fifty is 500 ms while a call leaves every 100 ms, so later calls can
        // overtake a slow one on the way and must still be heard in order.
        network.OneWayMs = () => random.Next(50) == 0 ? 500 : random.Next(10, 115);
        b.Heard.Clear();
        b.Hear("Move");

        for (var i = 0; i < 2000; i++, network.Run(100))
            a.Client.Call("Move", CallTarget.Others, $"{i}");
        network.Run(2000);

        Assert.Equal(Enumerable.Range(0, 2000).Select(i => $"a:{i}"), b.Heard);
    }

    [Fact]
    public void The_region_is_judged_by_its_best_ping_and_an_unknown_token_is_turned_away()
    {
        var delays = new Queue<int>([20, 20, 500, 500]);
        network.OneWayMs = () => delays.TryDequeue(out var delay) ? delay : 35;
        var (known, stranger) = (network.Add(), network.Add());

        known.Client.Connect("a");
        network.Run(2000);
        stranger.Client.Connect("");
        network.Run(500);

        // The best ping is 35 + 35 = 70. The opening draws of 20 do not count as one, or it would
        // be 40, and the slow pair does not spoil the result.
        Assert.Equal(("home", 70), (known.Client.Heartbeat.Region, known.Client.Heartbeat.BestRegionPingMs));
        Assert.Equal(["NotAuthorized"], stranger.Heard);
    }

    [Fact]
    public void A_buffered_call_waits_for_its_handler_but_a_plain_one_does_not()
    {
        var (a, b) = (network.Seat("a"), network.Seat("b"));
        a.Client.Call("Vote", CallTarget.AllBuffered, "kept");
        a.Client.Call("Vote", CallTarget.All, "gone");
        network.Run(100);
        b.Heard.Clear();

        // No time passes after this line, so the kept call is handed over while the handler is
        // being added.
        b.Hear("Vote");

        Assert.Equal(["a:kept"], b.Heard);
    }
}
