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
    {
        process = Process.Start(new ProcessStartInfo("dotnet", [typeof(Backend).Assembly.Location, "--urls", "http://127.0.0.1:0", .. arguments])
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

    public void Dispose()
    {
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
