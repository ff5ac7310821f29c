using Varlo.Platform.Loop;
using Varlo.Simulator.World;

namespace Varlo.Game.Tests;

public class RehearsalTests
{
    // The game shows nothing of a rehearsal that gets stuck, but for stuttering in the first round.
    [Fact]
    public void The_rehearsal_plays_its_match_to_the_end()
    {
        var log = new MachineLog(new VirtualClock());

        Assert.True(Rehearsal.Play(log));
        Assert.Empty(log.Failures);
    }
}
