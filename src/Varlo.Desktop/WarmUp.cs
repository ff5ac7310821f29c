using Microsoft.Extensions.Logging.Abstractions;
using Varlo.Game;
using Varlo.Game.Assets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Loop;
using Varlo.Platform.Scenes;
using Varlo.Platform.Storage;
using Varlo.Rules;

namespace Varlo.Desktop;

/// <summary>
/// Most of the start goes on loading and compiling libraries. Idle cores do that while the window opens; whatever
/// fails here fails again, and is reported, where it is really needed.
/// </summary>
internal static class WarmUp
{
    public static void Begin()
    {
        foreach (var work in (Action[])[Pictures, Drawing, Store])
            _ = Task.Run(work);
    }

    /// <summary>Waits for the first picture, which needs the cores more.</summary>
    public static void Rehearse() => _ = Task.Run(() => Rehearsal.Play(NullLogger.Instance));

    /// <summary>The menu's pictures first, and then every card, so that the first deal does not stutter.</summary>
    private static void Pictures()
    {
        var specialsFirst = CardFunctions.allCards.OrderByDescending(
            card => CardFunctions.specialCards.Contains(card.SingleChar));
        foreach (var picture in (Picture[])[Art.Emblem, Art.Halo, Art.Logo, .. specialsFirst.Select(Art.Face)])
            picture.Prepare();
    }

    private static void Drawing()
    {
        var stage = new Stage(new GameLoop(TimeProvider.System, NullLogger.Instance));
        stage.Scene.Add(
            new Column { Position = Screen.Center, Children = [new Button(text: "Aa 가"), new Label(text: "Aa 가")] });
        Snapshot.Take(stage, new Viewport(90, 160)).Dispose();
    }

    private static void Store()
    {
        using var store = SqlStore.InMemory();
        store.Query<int>("SELECT ?", 1);
    }
}
