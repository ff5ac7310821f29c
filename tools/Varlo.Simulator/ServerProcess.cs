using System.Collections.Concurrent;
using System.Diagnostics;
using Varlo.Server;

namespace Varlo.Simulator;

/// <summary>
/// The real server in a process of its own, on a free loopback port. Disposing kills it without warning.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private const string ListeningNotice = "Now listening on: ";

    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(1);

    private readonly ConcurrentQueue<string> output = new();
    private readonly TaskCompletionSource<Uri> listening = new();
    private readonly Process process;

    public ServerProcess(string home, params IEnumerable<string> arguments)
        : this(home, [], arguments)
    {
    }

    /// <param name="prefix">A command that starts the server in its place, such as one that sets its limits.</param>
    private ServerProcess(string home, string[] prefix, IEnumerable<string> arguments)
    {
        string[] command = [.. prefix, "dotnet", typeof(Backend).Assembly.Location, "--urls", "http://127.0.0.1:0", .. arguments];
        process = Process.Start(new ProcessStartInfo(command[0], command[1..])
        {
            Environment = { ["VARLO_SERVER_HOME"] = home },
            WorkingDirectory = home,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        process.OutputDataReceived += Hear;
        process.ErrorDataReceived += Hear;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        if (Task.WaitAny([listening.Task, process.WaitForExitAsync()], StartLimit) != 0)
        {
            Dispose();
            throw new InvalidOperationException($"The server did not start:\n{Output}");
        }
    }

    public Uri Address => listening.Task.Result;

    public bool HasExited => process.HasExited;

    /// <summary>What the server holds in memory now.</summary>
    public long MemoryBytes
    {
        get
        {
            process.Refresh();
            return process.WorkingSet64;
        }
    }

    /// <summary>The processor time that the server has used so far.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            try
            {
                process.Refresh();
                return process.TotalProcessorTime;
            }
            catch (InvalidOperationException)
            {
                return TimeSpan.Zero;
            }
        }
    }

    /// <summary>The files and sockets that the server has open now; 0 once it has ended.</summary>
    public int OpenFiles
    {
        get
        {
            try
            {
                return Directory.GetFiles($"/proc/{process.Id}/fd").Length;
            }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException)
            {
                return 0;
            }
        }
    }

    /// <summary>Everything that the server has logged so far.</summary>
    public string Output => string.Join('\n', output);

    public long PeakMemoryBytes
    {
        get
        {
            process.Refresh();
            return process.PeakWorkingSet64;
        }
    }

    /// <summary>
    /// The server with at most this many files and sockets open at once, soft and hard limit alike, as a host's service
    /// manager would set them. prlimit sets them and then becomes the server, so this process's own stay as they are.
    /// </summary>
    public static ServerProcess WithFileLimit(string home, int files, params IEnumerable<string> arguments) =>
        new(home, ["prlimit", $"--nofile={files}:{files}", "--"], arguments);

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit();
        process.Dispose();
    }

    private void Hear(object sender, DataReceivedEventArgs line)
    {
        output.Enqueue(line.Data ?? "");
        if (line.Data?.Split(ListeningNotice) is [_, var address])
            listening.TrySetResult(new Uri(address));
    }
}
