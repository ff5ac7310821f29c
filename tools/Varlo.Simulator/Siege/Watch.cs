namespace Varlo.Simulator.Siege;

/// <summary>Looks at the server a few times a second while a flood runs: its memory, its open files, and whether it lives.</summary>
internal sealed class Watch : IAsyncDisposable
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);

    private readonly ServerProcess server;
    private readonly CancellationTokenSource stop = new();
    private readonly Task looking;
    private readonly TimeSpan processorAtStart;
    private readonly long startedAt = System.Diagnostics.Stopwatch.GetTimestamp();

    public Watch(ServerProcess server)
    {
        this.server = server;
        processorAtStart = server.ProcessorTime;
        Look();
        looking = Task.Run(async () =>
        {
            using var ticks = new PeriodicTimer(Interval);
            while (await ticks.WaitForNextTickAsync(stop.Token).ConfigureAwait(false))
                Look();
        });
    }

    public long PeakMemoryBytes { get; private set; }

    public int PeakOpenFiles { get; private set; }

    public bool Died { get; private set; }

    /// <summary>The processor cores that the server kept busy, on average, while it was watched.</summary>
    public double Cores { get; private set; }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        try
        {
            await looking;
        }
        catch (OperationCanceledException)
        {
        }

        Look();
        if (!Died)
        {
            Cores = Math.Round(
                (server.ProcessorTime - processorAtStart) / System.Diagnostics.Stopwatch.GetElapsedTime(startedAt), 1);
        }

        stop.Dispose();
    }

    private void Look()
    {
        if (server.HasExited)
        {
            Died = true;
            return;
        }

        PeakMemoryBytes = Math.Max(PeakMemoryBytes, server.MemoryBytes);
        PeakOpenFiles = Math.Max(PeakOpenFiles, server.OpenFiles);
    }
}
