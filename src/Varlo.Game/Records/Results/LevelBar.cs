using Varlo.Game.Online;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Platform.Storage;
using Varlo.Platform.Text;

namespace Varlo.Game.Records;

/// <summary>
/// Runs the level bar from the rating before the match to the one after it, into another level if need be.
/// </summary>
public sealed class LevelBar(StoredSettings settings, StringTable texts, ProgressBar bar, Label caption) : Component
{
    private const int LeadInMilliseconds = 800;
    private const int CrossingMilliseconds = 300;
    private const float RunMilliseconds = 3000;

    private LevelSpan span;

    /// <summary>While it runs, the bar stands at the rating before the match.</summary>
    public Task? PointsToCome { get; init; }

    /// <summary>Called once the points have come, before the bar runs.</summary>
    public Action OnPointsGiven { get; init; } = () => { };

    protected override void OnLoad() => Loop.Start(animateprogressbar);

    private async Task animateprogressbar()
    {
        if (PointsToCome is { } coming)
        {
            var before = settings.GetInt(SettingKeys.Points);
            ShowLevelOf(before);
            Show(before);
            await Loop.Until(() => coming.IsCompleted, DestroyToken);
            OnPointsGiven();
        }

        var final = settings.GetInt(SettingKeys.Points);
        var start = final - settings.GetInt(SettingKeys.LastPointProgress);
        ShowLevelOf(start);
        Show(start);
        await Loop.Delay(LeadInMilliseconds, DestroyToken);

        var edge = Math.Clamp(final, span.Start, span.Next);
        await Run(start, final, stopAt: edge);

        // The upper bound is the next level's first point, so reaching it is a crossing too.
        if (final >= span.Start && final < span.Next)
            return;
        await Loop.Delay(CrossingMilliseconds, DestroyToken);
        ShowLevelOf(final);
        await Run(edge, final, stopAt: final);
    }

    private async Task Run(int from, int to, int stopAt)
    {
        var began = Loop.Elapsed;
        var share = from == to ? 0 : (float)(stopAt - from) / (to - from);
        for (var done = 0f; done < share; done = (float)(Loop.Elapsed - began).TotalMilliseconds / RunMilliseconds)
        {
            Show(float.Lerp(from, to, done));
            await Loop.NextFrame(DestroyToken);
        }

        Show(stopAt);
    }

    private void ShowLevelOf(int points)
    {
        span = LevelSpan.getlevel(points, settings.GetString(SettingKeys.Levels));
        caption.Text = texts.Get(RecordTexts.Level, ("level", span.Level));
    }

    private void Show(float points) => bar.Amount = (points - span.Start) / (span.Next - span.Start);
}
