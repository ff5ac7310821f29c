/*
 * Starts a server on a fresh temporary directory, drives it with one connection per enrolled
 * player, and judges the figures against fixed limits. Measure enrols the players straight into
 * the server's database, then starts the server on that same directory and hands the tokens to a
 * LoadRun. Report turns each limit that was missed into a sentence for Verdict.
 */
using System.CommandLine;
using Varlo.Server;

namespace Varlo.Simulator.Load;

/// <summary>Many tables over real sockets against the real server, which it starts on loopback.</summary>
public static class LoadVerb
{
    private const double SlowestP99Ms = 50;
    /// <summary>
    /// Compared with whole megabytes rounded down: 599.9 counts as 599 and passes, while exactly
    /// 600 fails.
    /// </summary>
    private const long LargestServerMb = 600;

    public static Command Create()
    {
        var tables = new Option<int>("--tables")
        {
            Description = "Tables of four connections.",
            DefaultValueFactory = _ => 100,
        };
        var seconds = new Option<int>("--seconds")
        {
            Description = "How long they talk.",
            DefaultValueFactory = _ => 20,
        };
        var command = new Command("load", "Measures the relay under the traffic of many tables.") { tables, seconds };
        // The number that Report returns becomes the command's exit code.
        command.SetAction(
            given => Report(Measure(given.GetValue(tables), TimeSpan.FromSeconds(given.GetValue(seconds)))));
        return command;
    }

    public static LoadFigures Measure(int tables, TimeSpan duration)
    {
        var home = Directory.CreateTempSubdirectory("varlo-load-");
        // The server is disposed on leaving this block, before the finally deletes the directory
        // it works in.
        try
        {
            var tokens = Enrol(home.FullName, tables * LoadRun.TableSize);
            // All its players come from this one machine, which a server takes for one address.
            using var server = new ServerProcess(
                home.FullName, "--RelayConnectionsPerAddress", $"{Math.Max(1, tables * LoadRun.TableSize)}");
            // The run completes before the peak is read, and the server is still undisposed then.
            return new LoadRun(server.Address, tokens).Measure(duration) with
            {
                ServerMb = server.PeakMemoryBytes >> 20,
            };
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    private static List<string> Enrol(string home, int players)
    {
        using var database = ServerDatabase.Open(home);
        var backend = new Backend(database, new BackendOptions { HashIterations = 1 });
        // The spread enrols everybody at once, while the database is still open; a lazy sequence
        // would reach it after disposal.
        return [.. Enumerable.Range(0, players).Select(number => backend.Enrol($"player{number}", Path.GetRandomFileName()))];
    }

    private static int Report(LoadFigures figures)
    {
        (bool Holds, string Otherwise)[] promises =
        [
            (figures.Deliveries > 0, "Nothing was delivered."),
            (figures.Lost == 0, $"{figures.Lost} calls were lost."),
            (figures.Reordered == 0, $"{figures.Reordered} calls came out of order."),
            (figures.P99Ms < SlowestP99Ms, $"One call in a hundred took {SlowestP99Ms} ms or more."),
            (figures.ServerMb < LargestServerMb, $"The server took {LargestServerMb} MB or more."),
        ];
        // An empty list means that every promise held.
        return Verdict.Report(
            figures, [.. promises.Where(promise => !promise.Holds).Select(promise => promise.Otherwise)]);
    }
}

/// <summary>
/// ServerMb stays 0 until LoadVerb.Measure fills it in from the server process.
/// </summary>
public sealed record LoadFigures(
    long Deliveries, long Lost, long Reordered, double P50Ms, double P99Ms, long ServerMb = 0);
