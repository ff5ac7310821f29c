/*
 * Saves pictures of a machine's stage as PNG files in one folder, and gathers a message for each
 * text that was clipped in them.
 */
using Varlo.Platform.Drawing;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Screens;

/// <summary>One language's pictures. Of each name the first is kept.</summary>
public sealed class Album(string folder)
{
    private const int Width = 720;
    private const int Height = 1280;

    private readonly HashSet<string> names = [];
    private readonly List<string> clipped = [];

    public IReadOnlyCollection<string> Names => names;

    public IReadOnlyList<string> Clipped => clipped;

    public bool Has(string name) => names.Contains(name);

    public void Take(string name, Machine machine)
    {
        // Add returns false for a name already taken, so a second call neither overwrites the
        // picture nor reports its clipped texts again.
        if (!names.Add(name))
            return;

        var path = Path.Combine(Directory.CreateDirectory(folder).FullName, $"{name}.png");
        Snapshot.Png(machine.Device.Stage, Width, Height, path);
        clipped.AddRange(Snapshot.ClippedTexts(machine.Device.Stage).Select(text => $"{path}: '{text}' does not fit"));
    }
}
