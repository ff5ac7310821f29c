/*
 * Stops the simulated server at a chosen moment, starts it again, and checks what each device is
 * left with. Every test brings its bots to that moment, calls RestartServer with the time away,
 * then runs the world's clock past the server's return before it asserts. Two tests expect the
 * same room, by name, to be there again and play to go on; the third stays away too long and
 * expects the lobby.
 */
using Varlo.Game.Tests.Engine;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Rules;
using Varlo.Simulator.Bots;
using Varlo.Simulator.Play;
using Varlo.Simulator.World;

namespace Varlo.Game.Tests.Recovery;

/// <summary>The server stops and starts again from its database, and its relay comes back without a room.</summary>
public class ServerRestartTests
{
    [Theory]
    [InlineData(PlaySteps.TrickByTrick, 5000, 0)]
    [InlineData(PlaySteps.First8Cards, 25_000, 0)]
    [InlineData(PlaySteps.TrickByTrick, 3000, 8000)] // the master is back last, and finds another master
    [InlineData(null, 12_000, 0)] // as soon as the seats are taken, while the first cards go round
    public void The_seats_make_their_room_again_and_play_on(
        PlaySteps? step, int awayMilliseconds, int masterLateMilliseconds)
    {
        using var table = new BotTable(Seats.Count);
        if (step is { } playStep)
            table.RunInto(playStep);
        // The name is read before the restart, because the check at the end is that every seat is
        // back in a room of this same name.
        var room = table.MachineOf(1).Device.Multiplayer.Room!.Name;
        var master = table.MachineOf(table.MasterSeat());

        // The master's line is cut before the server stops and restored only after the whole run.
        // With 3000 and 8000 the clock runs 11,000 ms, so the others have 8 seconds with the
        // server before the master returns.
        if (masterLateMilliseconds > 0)
            master.Line.Cut();
        table.World.RestartServer(awayMilliseconds);
        table.World.Run(awayMilliseconds + masterLateMilliseconds);
        master.Line.Restore();

        table.AssertRoundIsFinishedAlike();
        Assert.All(table.Bots, bot => Assert.Equal(room, bot.Machine.Device.Multiplayer.Room?.Name));
        Assert.All(table.Tables, live => Assert.False(live.exitGame));
    }

    [Fact]
    public void A_table_whose_server_is_away_for_longer_than_its_seats_wait_ends_for_every_seat_with_a_word_why()
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(PlaySteps.TrickByTrick);
        table.TakeSeats();

        // The run is 10 seconds longer than the outage, so the seats must still end in the lobby
        // although the server has come back.
        table.World.RestartServer(60_000);
        table.World.Run(70_000);

        Assert.All(table.Bots, bot =>
        {
            var texts = bot.Machine.Device.Texts;
            Assert.Equal(SceneNames.Lobby, bot.Machine.Scene.Name);
            Assert.Contains(bot.Machine.Scene.All<Label>(), label => label.Text == texts["TableClosedTitle"]);
        });
    }

    [Theory]
    [InlineData(false, 2300)]
    [InlineData(true, 2300)] // the guest's line is back first
    [InlineData(true, 20_000)]
    public void Friends_waiting_at_a_table_that_has_not_started_keep_it(bool hostIsLate, int awayMilliseconds)
    {
        using var world = new SimulatedWorld(seed: 1);
        var (host, guest) = (Friend(MatchRun.Names[0]), Friend(MatchRun.Names[1]));
        // The guest rests until the host is in the waiting room, so the host's table exists before
        // the guest looks for one.
        guest.IsResting = true;
        RunUntil(() => host.Machine.Scene.Name == SceneNames.WaitRoom);
        guest.IsResting = false;
        RunUntil(() => guest.Machine.Scene.Name == SceneNames.WaitRoom && Room(host)?.ActivePlayers.Count() == 2);
        var table = Room(host)!.Name;
        host.IsResting = guest.IsResting = true;

        if (hostIsLate)
            host.Machine.Line.Cut();
        world.RestartServer(awayMilliseconds);
        // The clock runs 3 seconds past the server's return before the host's line is restored,
        // which gives a guest whose host is late time to come back alone.
        world.Run(awayMilliseconds + 3000);
        host.Machine.Line.Restore();
        world.Run(5000);

        Assert.All([host, guest], bot =>
        {
            Assert.Null(bot.Hands.Dialog);
            Assert.Equal((table, 2), (Room(bot)?.Name, Room(bot)?.ActivePlayers.Count()));
            // The host must be master of the room again even where the guest was back before it.
            Assert.Equal(host.Machine.Device.Multiplayer.LocalPlayer.UserID, Room(bot)?.Master.UserID);
        });
        host.IsResting = guest.IsResting = false;
        // Round 2 shows that the restored table could start and play a round through; a machine
        // without a table does not match the pattern.
        RunUntil(() => new[] { host, guest }.All(bot => bot.Machine.Table is { Round.RoundNumber: 2 }));
        Assert.Empty(world.Machines.SelectMany(machine => machine.Log.Failures));

        Bot Friend(string name) => new Bot(world, world.AddMachine(name), humans: 2, TestApp.English).Start();

        static Platform.Multiplayer.JoinedRoom? Room(Bot bot) => bot.Machine.Device.Multiplayer.Room;

        void RunUntil(Func<bool> condition) => Assert.True(
            world.RunUntil(condition, TimeSpan.FromMinutes(20)),
            $"{host.Machine.Scene.Name} {guest.Machine.Scene.Name}");
    }
}
