/*
 * Look has to be polled: it compares a snapshot of the player's progress with the one it
 * remembers, and describes the player once the two have stayed equal for the whole of Patience in
 * simulated time.
 */
using Varlo.Rules;
using Varlo.Simulator.Bots;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Play;

/// <summary>Notices a connected player for whom nothing has moved on for five minutes.</summary>
public sealed class StallWatch(SimulatedWorld world, Bot bot)
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    private (string Scene, int Round, PlaySteps? Step, int Tricks, string? Plays) seen;
    private TimeSpan seenSince;

    /// <summary>Where the player is stuck; null while the match goes on.</summary>
    public string? Look()
    {
        var (machine, table) = (bot.Machine, bot.Machine.Table);
        var round = table?.Round;
        var now = (machine.Scene.Name, round?.RoundNumber ?? 0, round?.PlayStep, round?.TricksHistory.Count ?? 0, table?.Trick.Participants);
        // A player who is done, stopped or cut off restarts the clock at every look, so that only
        // idle time on a live line counts.
        if (now != seen || bot.IsDone || !machine.IsRunning || machine.Line.IsCut)
            (seen, seenSince) = (now, world.Now);
        // The snapshot is kept after a report, so further looks go on reporting until something
        // moves.
        if (world.Now - seenSince < Patience)
            return null;

        var flags = Enum.GetValues<WaitFor>().Where(flag => round?.hasWaitFlag(flag) == true);
        return $"{machine.Name} is stuck since {seenSince.TotalSeconds:F0} s in {seen}, turn of {table?.Trick.CurrentPlayer?.PlayerId}, "
            + $"seat {table?.me.PlayerId}, buttons {round?.CurrentButtonState}, "
            + $"at {round?.CurrentSyncPoint}, waiting for [{string.Join(' ', flags)}]";
    }
}
