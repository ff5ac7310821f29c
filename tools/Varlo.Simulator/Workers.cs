using Spectre.Console;

namespace Varlo.Simulator;

public static class Workers
{
    /// <summary>
    /// Runs one job for each item on all cores, with a progress bar on stderr. Results keep the items' order.
    /// </summary>
    public static TResult[] Run<TItem, TResult>(string title, IReadOnlyList<TItem> items, Func<TItem, TResult> job)
    {
        var results = new TResult[items.Count];
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) });
        console.Progress().AutoClear(true).Start(progress =>
        {
            var bar = progress.AddTask(title, maxValue: items.Count);
            var next = -1;
            Parallel.For(0, Environment.ProcessorCount, _ =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < items.Count; bar.Increment(1))
                    results[i] = job(items[i]);
            });
        });
        return results;
    }
}
