using Varlo.Game.Tests.Engine;
using Varlo.Rules;

namespace Varlo.Game.Tests.Recovery;

/// <summary>The server stops and starts again from its database, and its relay comes back without a room.</summary>
public class ServerRestartTests
{
    [Theory]
    [InlineData(PlaySteps.TrickByTrick, 5000, 0)]
    [InlineData(PlaySteps.First8Cards, 25_000, 0)]
    [InlineData(PlaySteps.TrickByTrick, 3000, 8000)] // the master is back last, and finds another master
    public void The_seats_make_their_room_again_and_play_on(PlaySteps step, int awayMilliseconds, int masterLateMilliseconds)
    {
        using var table = new BotTable(Seats.Count);
        table.RunInto(step);
        var room = table.MachineOf(1).Device.Multiplayer.Room!.Name;
        var master = table.MachineOf(table.MasterSeat());

        if (masterLateMilliseconds > 0)
            master.Line.Cut();
        table.World.RestartServer(awayMilliseconds);
        table.World.Run(awayMilliseconds + masterLateMilliseconds);
        master.Line.Restore();

        table.AssertRoundIsFinishedAlike();
        Assert.All(table.Bots, bot => Assert.Equal(room, bot.Machine.Device.Multiplayer.Room?.Name));
    }
}
