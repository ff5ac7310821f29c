using System.Text.Json;

namespace Varlo.Simulator;

/// <summary>How every verb ends: what went wrong on stderr, one line of JSON on stdout, and the exit code.</summary>
public static class Verdict
{
    public static int Report<T>(T figures, IReadOnlyCollection<string> brokenPromises)
    {
        foreach (var promise in brokenPromises)
            Console.Error.WriteLine(promise);
        Console.WriteLine(JsonSerializer.Serialize(figures, JsonSerializerOptions.Web));
        return brokenPromises.Count == 0 ? 0 : 1;
    }
}
