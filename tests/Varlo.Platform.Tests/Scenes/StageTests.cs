/*
 * Covers how scenes change, how components live and fail, how the pointer finds a node, how moves
 * and turns are eased, and when drawing is asked for. xUnit makes a new instance for each test, so
 * the stage and the event list start fresh. Probes write their life cycle into that shared list,
 * and comparing the whole list checks the order as well as the calls. Nothing happens between
 * frames unless the test itself calls for it, so the place of each Run matters.
 */
using System.Numerics;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Tests.Scenes;

public class StageTests
{
    private readonly TestStage app = new();
    private readonly List<string> events = [];

    [Fact]
    public void A_scene_changes_at_the_end_of_the_frame_and_all_load_before_any_starts()
    {
        app.Stage.Register("One", scene => scene.Attach(new Probe("old", events)));
        app.Stage.Register(
            "Two", scene => scene.Add(new Node { Components = [new Probe("a", events), new Probe("b", events)] }));
        app.Stage.Load("One");
        app.Run();
        // Taken while the old scene is still current, as app.Scene is another one after the
        // change. Clearing the events then drops the old probe's load and start.
        var token = app.Scene.Components[0].DestroyToken;
        events.Clear();

        app.Stage.Load("Two");
        // Load has only noted the wish so far; the frame run next carries it out.
        Assert.Equal("One", app.Scene.Name);
        app.Run();
        app.Stage.SetPaused(true);

        Assert.Equal(["old end", "a load", "b load", "a start", "b start", "a pause", "b pause"], events);
        Assert.True(token.IsCancellationRequested);
    }

    [Fact]
    public void A_scene_that_moves_on_while_loading_never_starts()
    {
        app.Stage.Register("Menu", scene => scene.Attach(new Probe("menu", events, () => app.Stage.Load("First"))));
        app.Stage.Register("First", _ => { });
        app.Stage.Load("Menu");
        app.Run();

        // There is no "menu start": the scene is ended straight from loading, and the same single
        // frame goes on to the next one.
        Assert.Equal(["menu load", "menu end"], events);
        Assert.Equal("First", app.Scene.Name);
    }

    [Fact]
    public void A_component_that_fails_is_logged_and_holds_up_no_other()
    {
        // No frame is run: adding a node to the current scene loads its components at once. The
        // exception reaches Failures through the logger that the stage was given.
        app.Scene.Add(
            new Node { Components = [new Probe("a", events, () => throw new IOException()), new Probe("b", events)] });

        Assert.Equal(["a load", "b load"], events);
        Assert.IsType<IOException>(Assert.Single(app.Failures));
    }

    [Fact]
    public void The_pointer_finds_the_topmost_box_however_it_is_turned_and_scaled()
    {
        // 10 by 40, scaled by 10 and turned by 90°, covers 400 by 100 around the centre. So (190,
        // 40) is inside, and (40, 60) is outside but would be inside without the turn. The Z of -1
        // puts this node in front of the one added later.
        var upper = app.Show(new Node { Size = new(10, 40), Scale = 10, Rotation = 90, Z = -1, Hittable = true });
        var lower = app.Show(new Node { Size = new(420, 300), Hittable = true });

        Assert.Same(upper, app.Scene.NodeAt(Screen.Center + new Vector2(190, 40)));
        Assert.Same(lower, app.Scene.NodeAt(Screen.Center + new Vector2(40, 60)));
        Assert.Same(lower, app.Scene.NodeAt(app.Scene.PointOn(lower)!.Value));

        // With equal Z the later node lies on top, and its 420 by 300 covers all of the 400 by
        // 100, so no point is left to hit until it is hidden.
        upper.Z = 0;
        Assert.Null(app.Scene.PointOn(upper));
        lower.Visible = false;
        Assert.Equal(Screen.Center, app.Scene.PointOn(upper));
    }

    [Fact]
    public void A_move_is_eased_and_a_newer_one_takes_over_without_the_older_callback()
    {
        var card = app.Scene.Add(new Node());
        card.MoveTo(new Vector2(100, 0), 600, done: () => events.Add("first"));
        app.Run(200);
        // A third of the time has passed. Easing by half a cosine gives (1 - cos 60°) / 2 = 0.25
        // of the way, where an even pace would give 33.3.
        Assert.Equal(25, card.X, 0.01);

        card.MoveTo(new Vector3(0, 50, 7), 100, done: () => events.Add("second"));
        // Runs far past the 400 ms the first move had left, so its callback would have shown up by
        // now.
        app.Run(1000);
        Assert.Equal((new Vector2(0, 50), 7f), (card.Position, card.Z));
        Assert.Equal(["second"], events);
    }

    [Fact]
    public void A_turn_takes_the_shorter_way_round()
    {
        var card = app.Scene.Add(new Node { Rotation = 180 });
        card.RotateTo(-90, 200);
        app.Run(100);
        // 180° is the same as -180°, from where -90° is only 90° away; the long way would be 270°.
        // Half the time is half the way, hence -135.
        Assert.Equal(-135, card.Rotation, 0.01);
    }

    [Fact]
    public void Only_a_change_that_shows_asks_for_drawing()
    {
        var label = app.Show(new Label(text: "same"));
        // Showing the label asked for drawing, so the flag is lowered by hand before the part
        // under test.
        app.Stage.NeedsDrawing = false;
        label.Text = "same";
        app.Run(100);
        Assert.False(app.Stage.NeedsDrawing);

        label.Text = "other";
        Assert.True(app.Stage.NeedsDrawing);
    }

    private sealed class Probe(string name, List<string> events, Action? onLoad = null) : Component
    {
        protected override void OnLoad()
        {
            // Noted before the action runs, so that a probe whose action throws still leaves its
            // "load" in the list.
            events.Add($"{name} load");
            onLoad?.Invoke();
        }

        protected override void OnStart() => events.Add($"{name} start");

        protected override void OnPause(bool paused) => events.Add($"{name} pause");

        protected override void OnDestroy() => events.Add($"{name} end");
    }
}
