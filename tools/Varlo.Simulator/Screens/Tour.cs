using Varlo.Game;
using Varlo.Game.Records;
using Varlo.Game.Table;
using Varlo.Platform.Scenes;
using Varlo.Simulator.Bots;
using Varlo.Simulator.Play;
using Varlo.Simulator.World;

namespace Varlo.Simulator.Screens;

/// <summary>
/// Bots on their way through a match, of whom the first is followed with a camera and led on detours.
/// </summary>
public sealed class Tour : IDisposable
{
    /// <summary>Time for a dialog to rise, a panel to slide or the server to answer.</summary>
    private const int SettleMilliseconds = 900;

    /// <summary>Plates and prompts follow the round a moment later.</summary>
    private const int CatchUpMilliseconds = 80;

    private static readonly TimeSpan Patience = TimeSpan.FromHours(3);

    private readonly Album album;

    public Tour(Album album, int language, int humans, int seed = 1, bool developerBuild = false)
    {
        this.album = album;
        World = new SimulatedWorld(seed);
        Bots = [.. MatchRun.Names.Take(humans)
            .Select(name => new Bot(World, World.AddMachine(name, developerBuild), humans, language).Start())];
    }

    public SimulatedWorld World { get; }

    public IReadOnlyList<Bot> Bots { get; }

    public Machine Machine => Bots[0].Machine;

    public UserInput? Screen =>
        Machine.Table is null ? null
        : field is { IsDestroyed: false } ? field
        : field = Machine.Scene.FindComponent<UserInput>();

    /// <summary>Nothing that a stray click has opened lies over the table.</summary>
    private bool IsClear => Bots[0].Hands.Dialog is null
        && Screen!.ScoreLayer.Get<ScorePanel>(ScorePanel.PanelName) is { panelIsDown: false, panelInMove: false };

    /// <summary>Lets the bots go on until the condition holds; the followed one then waits.</summary>
    public Tour Until(Func<bool> condition, string what)
    {
        Bots[0].IsResting = false;
        if (!World.RunUntil(condition, Patience))
            throw new InvalidOperationException($"The tour never came to {what}; it ended in '{Machine.Scene.Name}'.");
        Bots[0].IsResting = true;
        return this;
    }

    /// <summary>Lets the world go on until the condition holds, while the followed bot keeps its hands still.</summary>
    public Tour Watch(Func<bool> condition, string what)
    {
        if (!World.RunUntil(condition, Patience))
            throw new InvalidOperationException($"The tour never came to {what}; it ended in '{Machine.Scene.Name}'.");
        return this;
    }

    public Tour UntilScene(string name) =>
        Until(() => Machine.Scene.Name == name && Bots[0].Hands.Dialog is null, name);

    public Tour UntilDialog(string name) => Until(() => Bots[0].Hands.Dialog?.Name == name, name);

    public Tour UntilAsked(string step, int round = 1) => Until(
        () => Machine.Table is { Round: var now } && now.RoundNumber >= round && now.CurrentButtonState == step
            && Screen!.Question.IsOpen && IsClear,
        step);

    public Tour Click(params IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            Wait(SettleMilliseconds);
            if (!World.RunUntil(() => Bots[0].Hands.Click(name), TimeSpan.FromSeconds(10)))
                throw new InvalidOperationException($"No '{name}' can be clicked in '{Machine.Scene.Name}'.");
        }

        return this;
    }

    public Tour Type(string fieldName, string text)
    {
        Wait(SettleMilliseconds);
        Bots[0].Hands.Type(fieldName, text);
        return this;
    }

    public Tour Wait(int milliseconds)
    {
        World.Run(milliseconds);
        return this;
    }

    public Tour Take(string name, int afterMilliseconds = SettleMilliseconds)
    {
        Wait(afterMilliseconds);
        album.Take(name, Machine);
        return this;
    }

    /// <summary>Plays to the end of the match, and takes each moment that the album still lacks as it passes.</summary>
    public Tour PlayOn()
    {
        var wanted = TableMoment.All.Where(moment => !album.Has(moment.Name)).ToList();
        bool IsShown(TableMoment moment) => Screen is { } screen && moment.IsNow(Machine.Table!, screen) && IsClear;
        bool IsOver() => Machine.Scene.Name == SceneNames.GameOver;

        while (true)
        {
            Until(() => IsOver() || wanted.Exists(IsShown), "the end of the match");
            if (wanted.Find(IsShown) is not { } now)
                return this;
            Wait(CatchUpMilliseconds);
            if (IsShown(now) && wanted.Remove(now))
                album.Take(now.Name, Machine);
        }
    }

    public void Dispose() => World.Dispose();
}
