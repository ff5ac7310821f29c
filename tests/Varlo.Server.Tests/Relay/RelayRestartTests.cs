/*
 * Starts the real server twice on one home directory to show that a login outlives the process
 * while a room does not. The player is enrolled straight into the database, and the same token
 * then opens a link to each server in turn. Await carries the test from notice to notice.
 */
using Varlo.Platform.Multiplayer;
using Varlo.Rooms;
using Varlo.Rooms.Protocol;
using Varlo.Simulator;

namespace Varlo.Server.Tests.Relay;

/// <summary>The real server killed and started again on its own database.</summary>
public sealed class RelayRestartTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_relay_that_started_again_tells_so_and_holds_no_room_of_the_one_before()
    {
        var home = Directory.CreateTempSubdirectory("varlo-restart-");
        try
        {
            string token;
            // Closed again before the first server process opens the same directory.
            using (var database = ServerDatabase.Open(home.FullName))
                token = new Backend(database, new BackendOptions { HashIterations = 1 }).Enrol("ann", "a password");

            long before;
            using (var first = new ServerProcess(home.FullName))
            {
                using var link = SignalRLink.To(first.Address)(token);
                before = Await<Welcome>(link).RelayStarted;
                link.Send(new JoinOrCreate("prv_restart", new RoomOptions(4, 30_000)));
                Await<Joined>(link);
            }

            using var second = new ServerProcess(home.FullName);
            using var again = SignalRLink.To(second.Address)(token);
            var after = Await<Welcome>(again).RelayStarted;
            again.Send(new Rejoin("prv_restart"));

            // The two marks must differ, since that is how a client can tell that its relay has
            // been replaced.
            Assert.True(before > 0 && after != before, $"{before} {after}");
            Assert.Equal(JoinFailure.RoomDoesNotExist, Await<JoinFailed>(again).Reason);
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Drops the notices that come before the first T, so waits have to follow the order of
    /// arrival.
    /// </summary>
    private static T Await<T>(IRelayLink link)
        where T : Notice
    {
        var arrival = default(Arrival);
        Assert.True(SpinWait.SpinUntil(Take, Patience), $"No {typeof(T).Name} came.");
        return (T)arrival.Notice;

        bool Take()
        {
            while (link.TryReceive(out arrival))
            {
                if (arrival.Notice is T)
                    return true;
            }

            return false;
        }
    }
}
