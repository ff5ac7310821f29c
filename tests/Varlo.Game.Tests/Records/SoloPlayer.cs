/*
 * Plays a match with one human seat in a simulated world and lets a test look into its settings,
 * history and table. The constructor brings the bot to the main menu and sets up a short match.
 * From then on PlayUntil lets the bot act, while Click and Type act through its hands once it
 * rests. Dispose makes the closing checks, so logged failures and audit faults show up there.
 */
using Varlo.Game.Engine;
using Varlo.Game.Records;
using Varlo.Game.Shell;
using Varlo.Platform.Storage;
using Varlo.Rules;
using Varlo.Simulator;
using Varlo.Simulator.Bots;
using Varlo.Simulator.World;

namespace Varlo.Game.Tests.Records;

/// <summary>A bot that plays short matches alone, and that a test can stop in order to click for itself.</summary>
internal sealed class SoloPlayer : IDisposable
{
    private readonly SimulatedWorld world;
    private readonly Bot bot;

    public SoloPlayer(int seed = 1, int pointsToWin = 300, bool developerBuild = false)
    {
        world = new SimulatedWorld(seed);
        Machine = world.AddMachine("Anna", developerBuild);
        bot = new Bot(world, Machine, humans: 1, TestApp.English).Start();
        // Waits for the settings to be initialized as well as for the menu, so that the values
        // written below come after that.
        PlayUntil(
            () => Machine.Scene.Name == SceneNames.MainMenu && Settings.GetInt(SettingKeys.InitalizedSettings) > 0);
        WaitUntil(() => bot.Hands.Click(AlertPopup.OkButton));
        Settings.SetInt(SettingKeys.PointsToWin, pointsToWin);
        Settings.SetBool(SettingKeys.FirstTable, true);
    }

    public Machine Machine { get; }

    public HistoryAudit Audit { get; } = new();

    public StoredSettings Settings => Machine.Device.Settings;

    /// <summary>The running table, or the one left last.</summary>
    public LiveTable Table => Machine.Device.Table!;

    public List<RoundInfo> StoredRounds =>
        Game.Records.StoredRounds.Read(
            Machine.History, Machine.History.Query<GameInfo>("SELECT * FROM GameInfo")[^1].MatchId);

    public void PlayUntil(Func<bool> condition)
    {
        bot.IsResting = false;
        WaitUntil(condition, minutes: 60);
        bot.IsResting = true;
    }

    /// <summary>
    /// Without a table the pattern is false, so the bot plays on until there is one.
    /// </summary>
    public void PlayUntil(int round, PlaySteps step) =>
        PlayUntil(() => Machine.Table?.Round is { } now && now.RoundNumber == round && now.PlayStep == step);

    public void FinishMatch() => PlayUntil(() => bot.HasFinished);

    /// <summary>
    /// The message is built after the run, so it tells where the wait ended.
    /// </summary>
    public void WaitUntil(Func<bool> condition, int minutes = 10) => Assert.True(
        world.RunUntil(condition, TimeSpan.FromMinutes(minutes)),
        $"Waited in vain in {Machine.Scene.Name} at {Machine.Table?.Round.PlayStep}. {Machine.Log.Failures.FirstOrDefault()}");

    public void WaitFor(string scene) => WaitUntil(() => Machine.Scene.Name == scene);

    public void Wait(int milliseconds) => world.Run(milliseconds);

    /// <summary>Clicks as soon as the node can be reached, and lets the click take effect.</summary>
    public void Click(string name)
    {
        WaitUntil(() => bot.Hands.Click(name));
        Wait(100);
    }

    public void Type(string field, string text) => bot.Hands.Type(field, text);

    public void Crash()
    {
        // Audited before the start, which may change the history.
        Audit.Inspect(Machine.History);
        Machine.Start();
    }

    public void Dispose()
    {
        Audit.Inspect(Machine.History);
        // Disposed before the assertions, since a failing one would skip it.
        world.Dispose();
        Assert.Empty(Machine.Log.Failures);
        Assert.Empty(Audit.Faults);
    }
}
