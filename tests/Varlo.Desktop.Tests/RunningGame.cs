using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using SkiaSharp;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Storage;

namespace Varlo.Desktop.Tests;

/// <summary>
/// The real game in a real window, seen and used from outside as a player would. Points are in screen units.
/// </summary>
public sealed partial class RunningGame : IDisposable
{
    /// <summary>A port that nothing listens on.</summary>
    private const string NoServer = "http://127.0.0.1:9";

    // The deals are not seeded, and with poor cards a player may pass for several tricks in real time.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private readonly VirtualDisplay display;
    private readonly string home;
    private readonly ConcurrentQueue<string?> output = new();
    private string window = "";

    public RunningGame(VirtualDisplay display, string home, string server = NoServer, bool withGl = true)
    {
        (this.display, this.home) = (display, home);
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Varlo.Desktop.dll")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment =
            {
                ["DISPLAY"] = display.Name,
                ["VARLO_HOME"] = home,
                ["VARLO_SERVER"] = server,
                ["VARLO_LOG_LEVEL"] = "Information",
                ["SDL_VIDEO_DRIVER"] = "x11",
                ["SDL_AUDIO_DRIVER"] = "dummy",
            },
        };
        if (withGl)
            start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        else
            start.Environment["SDL_OPENGL_LIBRARY"] = "none";

        Process = Process.Start(start)!;
        Process.OutputDataReceived += (_, line) => output.Enqueue(line.Data);
        Process.ErrorDataReceived += (_, line) => output.Enqueue(line.Data);
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public Process Process { get; }

    public string Log => string.Join('\n', output);

    private string Window
    {
        get
        {
            if (window.Length == 0)
                WaitUntil(() => (window = display.Do("search", "--onlyvisible", "--name", "^Varlo$")).Length > 0,
                    "a window");
            return window;
        }
    }

    /// <summary>Takes the pointer away afterwards, because a button under it has another colour.</summary>
    public void Click(Vector2 point)
    {
        var pixel = PixelMap()(point);
        display.Do("mousemove", $"{pixel.X}", $"{pixel.Y}", "click", "1", "mousemove", "0", "0");
    }

    /// <summary>Presses keys by their X names, such as "Tab" or "ctrl+v".</summary>
    public void Press(params string[] keys) => display.Do(["windowfocus", "--sync", Window, "key", .. keys]);

    public void Type(string text) => display.Do("windowfocus", "--sync", Window, "type", text);

    public void Resize(int width, int height) =>
        display.Do("windowmove", Window, "0", "0", "windowsize", "--sync", Window, $"{width}", $"{height}");

    public Sight Look() => new(display.Capture(), PixelMap());

    public void Photograph(string path)
    {
        using var picture = display.Capture();
        using var file = File.Create(path);
        picture.Encode(file, SKEncodedImageFormat.Png, quality: 100);
    }

    /// <summary>Waits until the window draws a button of that style where this one is.</summary>
    public void WaitFor(Button button, ButtonStyle style) => WaitUntil(
        () =>
        {
            using var sight = Look();
            return sight.Shows(button, style);
        },
        $"the button '{button.Name}'");

    /// <summary>A setting as it stands on disk; null if it is not there.</summary>
    public string? Setting(string key)
    {
        var path = Path.Combine(home, SettingsFolder.SettingsFile);
        return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))![key]?.ToString() : null;
    }

    public void WaitUntil(Func<bool> condition, string what)
    {
        for (var waited = Stopwatch.StartNew(); !condition(); Thread.Sleep(20))
        {
            if (Process.HasExited || waited.Elapsed > Patience)
            {
                var picture = Path.Combine(Path.GetTempPath(), $"varlo-{Process.Id}.png");
                Photograph(picture);
                var said = string.Join('\n', output.TakeLast(80));
                Assert.Fail($"Waited in vain for {what}. The game showed {picture} and said:\n{said}");
            }
        }
    }

    /// <summary>Asks the process to end and gives its exit code.</summary>
    public int Quit()
    {
        Process.AskToEnd();
        return WaitForExit();
    }

    /// <summary>Presses the window's close button and gives the exit code.</summary>
    public int Close()
    {
        WindowManager.PressCloseButton(display.Name, nint.Parse(Window, CultureInfo.InvariantCulture));
        return WaitForExit();
    }

    public void Dispose()
    {
        Process.Kill();
        Process.WaitForExit();
        Process.Dispose();
    }

    [GeneratedRegex(@"X=(-?\d+)\s+Y=(-?\d+)\s+WIDTH=(\d+)\s+HEIGHT=(\d+)")]
    private static partial Regex Geometry();

    private int WaitForExit()
    {
        Assert.True(Process.WaitForExit(Patience), "The game did not end.");
        return Process.ExitCode;
    }

    private Func<Vector2, SKPointI> PixelMap()
    {
        var geometry = Geometry().Match(display.Do("getwindowgeometry", "--shell", Window));
        int Part(int group) => int.Parse(geometry.Groups[group].Value, CultureInfo.InvariantCulture);

        var (corner, viewport) = (new Vector2(Part(1), Part(2)), new Viewport(Part(3), Part(4)));
        return point =>
        {
            var pixel = corner + viewport.ToPixel(point);
            return new SKPointI((int)pixel.X, (int)pixel.Y);
        };
    }
}
