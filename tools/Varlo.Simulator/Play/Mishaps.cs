using Varlo.Game;
using Varlo.Game.Engine;
using Varlo.Simulator.Bots;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Play;

/// <summary>Makes things go wrong for the players of one match.</summary>
public sealed class Mishaps(SimulatedWorld world, IReadOnlyList<Bot> bots, HistoryAudit audit)
{
    private const int LatestStormMilliseconds = 1_400_000;
    private const int ShortServerOutage = 60_000;
    private const int LongServerOutage = 600_000;
    private const int BadGateway = 502;
    private const int LatestAnyRestart = 1_200_000;
    private const int LastRoundSpread = 90_000;
    private const int FormingSpread = 4000;
    private const int RankedRounds = 6;
    private const int LastRoundPoints = 750;

    private readonly Random random = world.NewRandom();
    private readonly Outages outages = new(world, bots);
    private int struck;

    public int Count => struck + outages.Count;

    public IEnumerable<Bot> Spared => bots.Where(outages.HasSpared);

    public void Begin(Faults faults)
    {
        switch (faults)
        {
            case Faults.Outages:
                Again(20, 120, () => outages.Plan(longestSeconds: 40, atOnce: 1));
                break;
            case Faults.Storm:
                // Few tables outlast a storm's first minutes, so it has to begin late to meet a match's end.
                world.After(
                    random.Next(LatestStormMilliseconds),
                    () => Again(5, 60, () => outages.Plan(longestSeconds: 60, atOnce: bots.Count)));
                Again(60, 300, WebServerDown);
                break;
            case Faults.Ending:
                AtTheEnd();
                break;
            case Faults.Restart:
                PlanRestart();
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

    private void WebServerDown()
    {
        world.Web.IsDown = bots.All(bot => bot.HasSatDown);
        world.After(random.Next(5000, 60_000), () => world.Web.IsDown = false);
    }

    /// <summary>
    /// Once the match is decided, and a moment later, which may be before, while or after the server is asked: the
    /// master loses its line for less time than the room holds its seat, or the web server goes away, or both. The
    /// server may stay away for longer than the table waits for it, up to ten minutes, and its proxy may answer for it.
    /// </summary>
    private void AtTheEnd()
    {
        if (!bots.Any(bot => bot.Machine.Table is { IsMatchDecided: true }))
        {
            world.After(20, AtTheEnd);
            return;
        }

        var (cutsMaster, stopsServer) = random.Next(3) switch { 0 => (true, false), 1 => (false, true), _ => (true, true) };
        world.After(random.Next(3000), () =>
        {
            if (cutsMaster && bots.FirstOrDefault(bot => bot.Machine.Device.Multiplayer.IsMasterClient) is { } master)
            {
                var milliseconds = random.Next(1000, Outages.ShortSeconds * 1000);
                master.Machine.Note($"cut off at the end for {milliseconds} ms");
                master.Machine.Line.Cut();
                world.After(milliseconds, master.Machine.Line.Restore);
                struck++;
            }

            if (stopsServer)
            {
                var longest = random.Next(2) == 0 ? ShortServerOutage : LongServerOutage;
                world.Web.AwayStatus = random.Next(2) == 0 ? 0 : BadGateway;
                world.Web.IsDown = true;
                world.After(random.Next(5000, longest), () => world.Web.IsDown = false);
            }
        });
    }

    /// <summary>
    /// One restart in each match: at any moment from the main menu on, while the table forms, in the match's last
    /// round, or once it is decided, before, while or after its result is sent. The last two are the likeliest.
    /// </summary>
    private void PlanRestart()
    {
        switch (random.Next(6))
        {
            case 0:
                world.After(random.Next(LatestAnyRestart), Restart);
                break;
            case 1:
                WhenSomebody(bot => IsForming(bot.Machine), random.Next(FormingSpread), Restart);
                break;
            case 2 or 3:
                WhenSomebody(
                    bot => bot.Machine.Table is { Round.RoundNumber: > 0 } table && IsLastRound(table),
                    random.Next(LastRoundSpread),
                    Restart);
                break;
            default:
                WhenSomebody(bot => bot.Machine.Table is { IsMatchDecided: true }, random.Next(3000), Restart);
                break;
        }
    }

    // From a waiting room with somebody to play with, through the pre-game room, to the table's first deal.
    private static bool IsForming(Machine machine) => machine.Scene.Name switch
    {
        SceneNames.WaitRoom => machine.Device.Multiplayer.Room is { IsPrivate: true, Players.Count: > 1 },
        SceneNames.BufferRoom => true,
        SceneNames.Table => machine.Device.Table is { singleplayerMode: false, gameStartSuccessfull: false },
        _ => false,
    };

    // A ranked match has six rounds; a private one is most often decided once a team has passed three quarters.
    private static bool IsLastRound(LiveTable table) => table.play6rounds
        ? table.Round.RoundNumber >= RankedRounds
        : table.bothTeams.Max(team => team.TeamPoints) >= LastRoundPoints;

    private void WhenSomebody(Func<Bot, bool> isDue, int laterMilliseconds, Action mishap)
    {
        if (bots.Any(isDue))
            world.After(laterMilliseconds, mishap);
        else if (!bots.All(bot => bot.IsDone))
            world.After(20, () => WhenSomebody(isDue, laterMilliseconds, mishap));
    }

    private void Restart()
    {
        if (bots.All(bot => bot.IsDone))
            return;
        var milliseconds = random.Next(2000, 30_001);
        struck++;
        foreach (var bot in bots)
            bot.Machine.Note($"the server restarts, away for {milliseconds} ms");
        world.RestartServer(milliseconds, random.Next(2) == 0 ? 0 : BadGateway);
    }

    private void Crash()
    {
        var machine = bots[0].Machine;
        if (bots[0].IsDone)
            return;
        struck++;
        machine.Note("killed");
        audit.Inspect(machine.History);
        machine.Start();
    }
}
