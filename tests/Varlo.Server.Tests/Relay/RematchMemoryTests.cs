/*
 * Checks that a lone player's endless calls for a rematch do not pile up in the relay. The test is
 * its own peer, and its Send drops each notice, so nothing the player hears adds to the heap. The
 * heap is measured after a warm-up and again after ten times as many calls.
 */
using Varlo.Platform.Loop;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Server.Relay;

namespace Varlo.Server.Tests.Relay;

[CollectionDefinition(nameof(RematchMemoryTests), DisableParallelization = true)]
public sealed class MeasuresMemory;

/// <summary>Measures the whole heap, so it runs while no other test allocates.</summary>
[Collection(nameof(RematchMemoryTests))]
public sealed class RematchMemoryTests : IPeer
{
    [Fact]
    public void A_client_that_calls_for_rematch_on_its_own_all_day_leaves_the_server_s_memory_as_it_was()
    {
        var clock = new VirtualClock();
        var relay = new RoomRelay(clock);
        using var database = ServerDatabase.InMemory();
        new RankedTables(database, new BackendOptions { Time = clock }).Watch(relay);
        var player = relay.Connect(new Identity("1", "1", "1"), this);
        relay.Handle(player, new JoinOrCreate("Table_a", new RoomOptions(4, 30_000)));

        void CallForRematch(int times)
        {
            for (var call = 0; call < times; call++)
            {
                // At 3 ms a call, the 100,000 calls cover five simulated minutes.
                clock.Advance(TimeSpan.FromMilliseconds(3));
                relay.Handle(player, new Call(RoomCalls.OnRevenge, [], CallTarget.AllBuffered));
            }
        }

        // Warmed first: what the runtime keeps once for the relay's path is no part of what the calls keep.
        CallForRematch(10_000);
        var before = GC.GetTotalMemory(forceFullCollection: true);
        CallForRematch(100_000);
        var after = GC.GetTotalMemory(forceFullCollection: true);

        // The player must still be connected, or the memory would be that of a relay that had let
        // go of it.
        Assert.Equal(1, relay.PlayersOnline);
        Assert.True(after <= before * 1.1, $"{before >> 10} KiB before, {after >> 10} KiB after");
    }

    void IPeer.Send(Notice notice)
    {
    }
}
