/*
 * Defines the screens command, which sends each language through an album and an itinerary of its
 * own, then reports the totals and the findings.
 */
using System.CommandLine;

namespace Varlo.Simulator.Screens;

public static class ScreensVerb
{
    /// <summary>In the order of the language ids.</summary>
    private static readonly string[] Folders = ["de", "en", "gr", "ko"];

    public static Command Create()
    {
        var folder = new Option<string>("--out") { Description = "The folder for the pictures.", Required = true };
        var command = new Command("screens", "Takes a picture of every scene, dialog and table moment in each language.") { folder };
        command.SetAction(parsed => Run(parsed.GetRequiredValue(folder)));
        return command;
    }

    private static int Run(string folder)
    {
        // Index pairs each folder with its position, and that position is used as the language id:
        // "en" becomes 1. Reordering the folders would put pictures under the wrong language.
        var results = Workers.Run("Languages", [.. Folders.Index()], language =>
        {
            var album = new Album(Path.Combine(folder, language.Item));
            var itinerary = new Itinerary(album, language.Index);
            itinerary.Follow();
            // The query is lazy, but Follow has finished by then, so it sees the complete album
            // whenever it is enumerated.
            return (Album: album, Missing: itinerary.Missing().Select(name => $"{language.Item}: no match showed '{name}'"));
        });
        // Clipped texts and moments that no match showed go into one list of findings.
        return Verdict.Report(
            new
            {
                Pictures = results.Sum(result => result.Album.Names.Count),
                Clipped = results.Sum(result => result.Album.Clipped.Count),
            },
            [.. results.SelectMany(result => result.Album.Clipped.Concat(result.Missing))]);
    }
}
