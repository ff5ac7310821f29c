using Varlo.Rules;
using Varlo.Simulator.Bots;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Play;

/// <summary>Cuts players off, pauses their apps, or has them leave for good.</summary>
public sealed class Outages(SimulatedWorld world, IReadOnlyList<Bot> bots)
{
    // The room holds a seat for 30 s, and the way back in takes a few.
    public const int ShortSeconds = 25;

    private const double LeaveChance = 0.04;

    private const int AimMilliseconds = 20;
    private const int LongestAimSeconds = 120;

    private readonly Random random = world.NewRandom();
    private readonly HashSet<Bot> troubled = [];
    private readonly HashSet<Bot> hitHard = [];

    public int Count { get; private set; }

    /// <summary>The player has had short outages only, which must not cost the seat.</summary>
    public bool HasSpared(Bot bot) => !hitHard.Contains(bot);

    /// <summary>Chance would hardly ever hit the brief steps, so half of all outages lie in wait for one.</summary>
    public void Plan(int longestSeconds, int atOnce)
    {
        var step = (PlaySteps)random.Next((int)PlaySteps.RoundEnd + 1);
        var giveUp = world.Now + TimeSpan.FromSeconds(random.Next(2) * LongestAimSeconds);
        Aim();

        void Aim()
        {
            if (world.Now < giveUp && !bots.Any(bot => bot.Machine.Table?.Round.PlayStep == step))
                world.After(AimMilliseconds, Aim);
            else
                world.After(random.Next(1 << random.Next(6, 12)), () => Strike(longestSeconds, atOnce));
        }
    }

    private void Strike(int longestSeconds, int atOnce)
    {
        var sound = bots.Except(troubled)
            .Where(bot => !bot.IsDone && !bot.WantsToLeave && bot.Machine.Table is { gameStartSuccessfull: true })
            .ToList();
        if (troubled.Count >= atOnce || sound.Count == 0)
            return;

        var victim = sound[random.Next(sound.Count)];
        Count++;
        troubled.Add(victim);

        // When they come one at a time, one player is left to see the match to its end.
        var mustStay = atOnce == 1 && bots.All(bot => bot == victim || !HasSpared(bot));
        if (!mustStay && random.NextDouble() < LeaveChance)
            Leave(victim);
        else
            Interrupt(victim, random.Next(1000, (mustStay ? ShortSeconds : longestSeconds) * 1000));
    }

    private void Leave(Bot victim)
    {
        victim.Machine.Note("leaves for good");
        hitHard.Add(victim);
        if (random.Next(2) == 0)
            victim.Machine.Vanish();
        else
            victim.WantsToLeave = true;
        world.After(60_000, () => troubled.Remove(victim));
    }

    private void Interrupt(Bot victim, int milliseconds)
    {
        var machine = victim.Machine;
        var (pauses, cuts) = random.Next(4) switch { 0 => (true, false), 1 => (true, true), _ => (false, true) };
        machine.Note($"{(pauses ? "paused " : "")}{(cuts ? "cut off " : "")}for {milliseconds} ms");
        if (milliseconds > ShortSeconds * 1000)
            hitHard.Add(victim);
        machine.Device.Stage.SetPaused(pauses);
        if (cuts)
            machine.Line.Cut();
        world.After(milliseconds, () =>
        {
            machine.Note("over");
            if (cuts)
                machine.Line.Restore();
            machine.Device.Stage.SetPaused(false);

            // An outage lasts until the device has had the time to get back in.
            world.After(3000, () => troubled.Remove(victim));
        });
    }
}
