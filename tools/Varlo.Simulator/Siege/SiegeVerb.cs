using System.CommandLine;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Varlo.Simulator.Siege;

/// <summary>
/// The real server, in a process of its own with a file limit as a host's unit sets it, against one stranger's floods
/// in turn, with honest players beside each. Everything goes to loopback.
/// </summary>
public static class SiegeVerb
{
    private const long HeadroomMb = 200;
    private const double SlowestLoginMs = 1000;
    private const double SlowestRoundTripMs = 100;

    private static readonly TimeSpan Settling = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan ShortestWatch = TimeSpan.FromSeconds(8);

    public static Command Create()
    {
        var seconds = new Option<int>("--seconds")
        {
            Description = "How long each flood lasts.",
            DefaultValueFactory = _ => 20,
        };
        var files = new Option<int>("--files")
        {
            Description = "The server's limit of open files and sockets.",
            DefaultValueFactory = _ => 8192,
        };
        var only = new Option<string?>("--flood") { Description = "Runs only the floods whose name holds this." };
        var command = new Command("siege", "Floods the real server as a stranger would, and measures what others meet meanwhile.")
        {
            seconds, files, only,
        };
        command.SetAction(async given => Report(await Run(
            TimeSpan.FromSeconds(given.GetValue(seconds)), given.GetValue(files), given.GetValue(only))));
        return command;
    }

    private static async Task<SiegeFigures> Run(TimeSpan duration, int fileLimit, string? only)
    {
        // Thousands of sockets start at once here; the honest players' replies must not wait for the pool to grow, or
        // this process's own delay would be charged to the server.
        ThreadPool.GetMinThreads(out var workers, out var ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(ports, 64));

        var home = Directory.CreateTempSubdirectory("varlo-siege-");
        try
        {
            Console.Error.WriteLine("Making the accounts...");
            var crowd = Crowd.Enrol(home.FullName);
            var url = $"http://127.0.0.1:{FreePort()}";
            ServerProcess Start() => ServerProcess.WithFileLimit(home.FullName, fileLimit, "--urls", url);

            var server = Start();
            try
            {
                using var web = new Web(new Uri($"{url}/"));
                var honest = crowd.Honest.Select(player => (player.Name, player.Password)).ToList();

                // The paths are compiled and the pools filled before the rest is taken, as on a server that has run a while.
                Console.Error.WriteLine($"Server {server.Address} with a limit of {fileLimit} files; warming up...");
                await using (new Bystanders(web, honest, crowd.Pinger.Token, "10.77.0"))
                    await Task.Delay(TimeSpan.FromSeconds(5));
                await Task.Delay(Settling);
                var restMb = server.MemoryBytes >> 20;

                var figures = new List<FloodFigures>();
                foreach (var (flood, number) in Floods.All.Select((flood, number) => (flood, number + 1)))
                {
                    if (only is not null && !flood.Name.Contains(only, StringComparison.OrdinalIgnoreCase))
                        continue;
                    Console.Error.WriteLine($"{flood.Name}...");
                    var before = server.MemoryBytes >> 20;
                    FloodOutcome outcome;
                    BystanderFigures met;
                    var watch = new Watch(server);
                    await using (watch)
                    {
                        var bystanders = new Bystanders(web, honest, crowd.Pinger.Token, $"10.77.{number}");
                        await using (bystanders)
                        {
                            await bystanders.Ready();
                            using var until = new CancellationTokenSource(duration);
                            var started = Stopwatch.GetTimestamp();
                            outcome = await RunSafely(flood, web, crowd, home.FullName, until.Token);

                            // A flood that is through before its time still leaves the server busy for a while, and the
                            // honest players need a few logins to say anything.
                            if (Stopwatch.GetElapsedTime(started) < ShortestWatch)
                                await Task.Delay(ShortestWatch - Stopwatch.GetElapsedTime(started));
                            met = await bystanders.Finish();
                        }
                    }

                    await Task.Delay(Settling);
                    var stayedUp = !watch.Died && !server.HasExited && await Answers(web);
                    var after = stayedUp ? server.MemoryBytes >> 20 : 0;
                    var floodFigures = new FloodFigures(
                        flood.Name, outcome.Made, before, watch.PeakMemoryBytes >> 20, after, watch.PeakOpenFiles, watch.Cores, MachineLoad(),
                        stayedUp, met.MedianLoginMs, met.SlowestLoginMs, met.FailedLogins, met.RoundTripP99Ms, met.LostPings,
                        outcome.Note, outcome.Broken);
                    figures.Add(floodFigures);
                    Console.Error.WriteLine($"  {floodFigures}");

                    if (!stayedUp)
                    {
                        Console.Error.WriteLine($"  the server ended: {Tail(server.Output)}");
                        server.Dispose();
                        server = Start();
                    }
                }

                return new SiegeFigures(restMb, fileLimit, figures, [.. figures.SelectMany(each => Broken(each, restMb))]);
            }
            finally
            {
                server.Dispose();
            }
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    private static async Task<FloodOutcome> RunSafely(
        Flood flood, Web web, Crowd crowd, string home, CancellationToken until)
    {
        try
        {
            return await flood.Run(web, crowd, home, until);
        }
        catch (Exception failed) when (failed is not OutOfMemoryException)
        {
            // A server that falls over in the middle of a flood makes the flood's own steps fail; that is its figure.
            return new FloodOutcome(0, $"the flood stopped: {failed.GetType().Name}: {failed.Message}");
        }
    }

    private static IEnumerable<string> Broken(FloodFigures flood, long restMb)
    {
        if (!flood.StayedUp)
            yield return $"{flood.Flood}: the server did not stay up.";
        if (flood.PeakMb - restMb > HeadroomMb)
            yield return $"{flood.Flood}: the server took {flood.PeakMb} MB, more than {HeadroomMb} MB over its {restMb} MB at rest.";
        if (flood.StayedUp && flood.AfterMb - restMb > HeadroomMb)
            yield return $"{flood.Flood}: the server still held {flood.AfterMb} MB after it, more than {HeadroomMb} MB over its {restMb} MB at rest.";
        if (flood.SlowestLoginMs > SlowestLoginMs)
            yield return $"{flood.Flood}: an honest login took {flood.SlowestLoginMs} ms ({flood.FailedLogins} did not get through).";
        if (flood.RoundTripP99Ms > SlowestRoundTripMs)
            yield return $"{flood.Flood}: the relay's round trip was {flood.RoundTripP99Ms} ms at the 99th percentile ({flood.LostPings} pings unanswered).";
        if (flood.Broken is { } broken)
            yield return $"{flood.Flood}: {broken}.";
    }

    private static async Task<bool> Answers(Web web)
    {
        try
        {
            return await web.Account([new("action", "version")], "10.77.0.254") is not null;
        }
        catch (Exception down) when (down is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private static double MachineLoad() =>
        File.Exists("/proc/loadavg")
        && double.TryParse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture, out var load)
            ? load
            : 0;

    private static string Tail(string output) => string.Join('\n', output.Split('\n').TakeLast(5));

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static int Report(SiegeFigures figures) => Verdict.Report(figures, figures.Broken);
}

/// <param name="RestMb">What the server held before the first flood, which every flood is measured against.</param>
public sealed record SiegeFigures(long RestMb, int FileLimit, IReadOnlyList<FloodFigures> Floods, IReadOnlyList<string> Broken);

/// <param name="Made">What the flood sent: requests, connections, uploads or reports.</param>
/// <param name="BeforeMb">The server's memory just before the flood; <paramref name="AfterMb"/> a few seconds after it.</param>
/// <param name="Cores">The processor cores that the server kept busy on average.</param>
/// <param name="MachineLoad">
/// The machine's load over the last minute as the flood ended: on a machine shared with other work, the delays are
/// partly theirs.
/// </param>
/// <param name="SlowestLoginMs">The slowest of an honest player's logins meanwhile, a failed one counting as 10 s.</param>
public sealed record FloodFigures(
    string Flood, long Made, long BeforeMb, long PeakMb, long AfterMb, int PeakOpenFiles, double Cores, double MachineLoad, bool StayedUp,
    double MedianLoginMs, double SlowestLoginMs, int FailedLogins, double RoundTripP99Ms, int LostPings, string Note, string? Broken);
