using Varlo.Simulator.Bots;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Play;

/// <summary>Makes things go wrong for the players of one match.</summary>
public sealed class Mishaps(SimulatedWorld world, IReadOnlyList<Bot> bots, HistoryAudit audit)
{
    private const double LeaveChance = 0.04;

    private readonly Random random = world.NewRandom();
    private readonly HashSet<Bot> troubled = [];

    public int Count { get; private set; }

    public void Begin(Faults faults)
    {
        switch (faults)
        {
            case Faults.Outages:
                Again(20, 120, () => Outage(longestSeconds: 40, atOnce: 1));
                break;
            case Faults.Storm:
                Again(5, 60, () => Outage(longestSeconds: 60, atOnce: bots.Count));
                Again(60, 300, WebServerDown);
                break;
            case Faults.Crashes:
                Again(1, 400, Crash);
                break;
        }
    }

    private void Again(int soonestSeconds, int latestSeconds, Action mishap) =>
        world.After(random.Next(soonestSeconds * 1000, latestSeconds * 1000), () =>
        {
            mishap();
            Again(soonestSeconds, latestSeconds, mishap);
        });

    private void Outage(int longestSeconds, int atOnce)
    {
        var playing = bots.Where(bot => !bot.IsDone && !bot.WantsToLeave && bot.Machine.Table is { gameStartSuccessfull: true }).ToList();
        if (troubled.Count >= atOnce || playing.Except(troubled).ToList() is not { Count: > 0 } sound)
            return;

        var victim = sound[random.Next(sound.Count)];
        var (machine, milliseconds) = (victim.Machine, random.Next(1000, longestSeconds * 1000));
        Count++;
        troubled.Add(victim);
        if (playing.Count > 1 && random.NextDouble() < LeaveChance)
        {
            Note(machine, "leaves for good");
            if (random.Next(2) == 0)
                machine.Vanish();
            else
                victim.WantsToLeave = true;
            world.After(60_000, () => troubled.Remove(victim));
            return;
        }

        var (pauses, cuts) = random.Next(4) switch { 0 => (true, false), 1 => (true, true), _ => (false, true) };
        Note(machine, $"{(pauses ? "paused " : "")}{(cuts ? "cut off " : "")}for {milliseconds} ms");
        machine.Device.Stage.SetPaused(pauses);
        if (cuts)
            machine.Line.Cut();
        world.After(milliseconds, () =>
        {
            Note(machine, "over");
            if (cuts)
                machine.Line.Restore();
            machine.Device.Stage.SetPaused(false);
            troubled.Remove(victim);
        });
    }

    private void WebServerDown()
    {
        world.Web.IsDown = bots.All(bot => bot.HasSatDown);
        world.After(random.Next(5000, 60_000), () => world.Web.IsDown = false);
    }

    private void Crash()
    {
        var machine = bots[0].Machine;
        if (bots[0].IsDone)
            return;
        Count++;
        Note(machine, "killed");
        audit.Inspect(machine.History);
        machine.Start();
    }

    private void Note(Machine machine, string what) =>
        machine.Log.Lines.Add($"{world.Now.TotalSeconds,9:F3} ! {what} in {machine.Table?.Round.PlayStep}");
}
