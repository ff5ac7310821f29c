using System.Diagnostics;

namespace Varlo.Desktop.Tests;

internal static class Processes
{
    /// <summary>Sends the signal that lets a process tidy up, which <see cref="Process.Kill()"/> does not.</summary>
    public static void AskToEnd(this Process process)
    {
        using var shell = Process.Start("sh", ["-c", $"kill -TERM {process.Id}"]);
        shell.WaitForExit();
    }
}
