using System.Buffers.Binary;
using System.Diagnostics;
using SkiaSharp;

namespace Varlo.Desktop.Tests;

/// <summary>An X server of a test's own, whose pointer and keys can be driven and whose pixels can be read.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("varlo-display");
    private readonly Process server;

    public VirtualDisplay(int width = 1280, int height = 1080)
    {
        string[] arguments = ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-fbdir", folder.FullName,
            "-nolisten", "tcp", "-noreset"];
        server = Process.Start(new ProcessStartInfo("Xvfb", arguments) { RedirectStandardOutput = true })!;
        Name = $":{server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start.")}";
    }

    public string Name { get; }

    /// <summary>Runs xdotool here and gives what it printed.</summary>
    public string Do(params string[] arguments)
    {
        using var tool = Process.Start(new ProcessStartInfo("xdotool", arguments)
        {
            RedirectStandardOutput = true,
            Environment = { ["DISPLAY"] = Name, ["LC_ALL"] = "C.UTF-8" },
        })!;
        var output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        return output.Trim();
    }

    /// <summary>The whole display, read from the window dump that the server keeps up to date.</summary>
    public SKBitmap Capture()
    {
        const int HeaderSize = 0, Width = 4, Height = 5, BytesPerLine = 12, Colors = 19, BytesPerColor = 12;
        var dump = File.ReadAllBytes(Path.Combine(folder.FullName, "Xvfb_screen0"));
        int Field(int index) => BinaryPrimitives.ReadInt32BigEndian(dump.AsSpan(index * sizeof(int)));

        var pixels = dump.AsSpan(Field(HeaderSize) + Field(Colors) * BytesPerColor);
        for (var alpha = 3; alpha < pixels.Length; alpha += 4)
            pixels[alpha] = byte.MaxValue;
        using var image = SKImage.FromPixelCopy(
            new SKImageInfo(Field(Width), Field(Height), SKColorType.Bgra8888), pixels, Field(BytesPerLine));
        return SKBitmap.FromImage(image);
    }

    public void Dispose()
    {
        server.AskToEnd();
        server.WaitForExit();
        server.Dispose();
        folder.Delete(recursive: true);
    }
}
