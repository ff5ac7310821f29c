using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;

namespace Varlo.Simulator.Footprint;

/// <summary>Times frames by the clock and by the thread's processor time, which a busy machine cannot inflate.</summary>
public sealed class FrameMeter
{
    private const int LinuxThreadClock = 3;

    private (long Clock, double Processor, TimeSpan Compiling, TimeSpan Collecting) began;

    public int Frames { get; private set; }

    public double LongestByClock { get; private set; }

    public double LongestByProcessor { get; private set; }

    /// <summary>What the runtime has taken of the current frame.</summary>
    public string Overhead =>
        $"{(Compiling - began.Compiling).TotalMilliseconds:F1} ms compiling, "
        + $"{(GC.GetTotalPauseDuration() - began.Collecting).TotalMilliseconds:F1} ms collecting";

    private static TimeSpan Compiling => JitInfo.GetCompilationTime(currentThread: true);

    public void Begin() =>
        began = (Stopwatch.GetTimestamp(), ThreadMilliseconds(), Compiling, GC.GetTotalPauseDuration());

    /// <summary>Counts the frame and gives its processor time in milliseconds.</summary>
    public double End()
    {
        var processor = ThreadMilliseconds() - began.Processor;
        Frames++;
        LongestByClock = Math.Max(LongestByClock, Stopwatch.GetElapsedTime(began.Clock).TotalMilliseconds);
        LongestByProcessor = Math.Max(LongestByProcessor, processor);
        return processor;
    }

    /// <summary>Elsewhere than on Linux the clock stands in.</summary>
    private static double ThreadMilliseconds() =>
        OperatingSystem.IsLinux() && clock_gettime(LinuxThreadClock, out var time) == 0
            ? time.Seconds * 1e3 + time.Nanoseconds / 1e6
            : Stopwatch.GetElapsedTime(0).TotalMilliseconds;

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    private readonly record struct TimeSpec(long Seconds, long Nanoseconds);
}
