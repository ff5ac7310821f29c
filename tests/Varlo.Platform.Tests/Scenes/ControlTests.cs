/*
 * Drives controls through pointer, wheel and keys as a player would, and compares the state and
 * the events that result. Handlers append to the shared events list, so a wrong order or an extra
 * report fails a test as surely as a missing one. Input is followed by a frame through Run where
 * its effect needs one.
 */
using System.Numerics;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Tests.Scenes;

public class ControlTests
{
    private readonly TestStage app = new();
    private readonly List<string> events = [];

    [Theory]
    [InlineData(100, true, 0, "click")]
    [InlineData(700, true, 0, "hold")]
    [InlineData(700, false, 0, "")]
    [InlineData(700, true, 300, "")] // the pointer slid off the button
    public void A_press_is_a_click_or_a_hold_but_never_both(
        int milliseconds, bool interactable, float slide, string expected)
    {
        app.Show(new Button(onClick: () => events.Add("click"))
        {
            HoldMilliseconds = 500,
            OnHold = () => events.Add("hold"),
            Interactable = interactable,
        });
        var end = Screen.Center + new Vector2(0, slide);

        app.Input.PointerDown(Screen.Center);
        app.Input.PointerMove(end);
        // Time passes after the slide, so a pointer that left the button gives no hold, and its
        // release gives no click either. With the pointer still, 700 ms exceeds the 500 of the
        // hold, and the release adds nothing to it.
        app.Run(milliseconds);
        app.Input.PointerUp(end);
        app.Run();

        Assert.Equal(expected, string.Concat(events));
    }

    [Fact]
    public void A_list_follows_wheel_and_drag_and_a_drag_is_no_click()
    {
        var list = app.Show(new ScrollView { Size = new(900, 400) });
        var rows = Enumerable.Range(0,
            20).Select(i => list.Content.Add(new Button(onClick: () => events.Add($"row {i}")))).ToList();
        // Twenty rows do not fit into a height of 400, so the last has no point that can be
        // clicked until the list is scrolled.
        Assert.Null(app.Scene.PointOn(rows[^1]));

        app.Input.PointerDown(Screen.Center);
        app.Input.PointerMove(Screen.Center + new Vector2(0, 50));
        app.Input.PointerMove(Screen.Center + new Vector2(0, 150));
        app.Input.PointerUp(Screen.Center + new Vector2(0, 150));
        app.Run();
        // The pointer went 150 but the list 100: the first move of 50 only turns the press into a
        // drag. The later check on events shows that this press clicked no row.
        Assert.Equal(100, list.Offset);

        app.Input.Wheel(Screen.Center, -100);
        app.Run();
        app.Click(rows[^1]);
        Assert.Equal(["row 19"], events);

        list.Content.DestroyChildren();
        // Emptying the list brings the offset back to 0 without a frame in between.
        Assert.Equal(0, list.Offset);
    }

    [Fact]
    public void Choices_report_what_the_player_changes_and_not_what_the_game_sets()
    {
        var slider = app.Show(
            new Slider("", 1, 5) { Value = 9, OnChanged = value => events.Add($"slider {value}") }, 1500);
        var toggle = app.Show(new Toggle { IsOn = true, OnChanged = on => events.Add($"toggle {on}") }, 1300);
        var list = app.Show(
            new Dropdown("", ["a", "b", "c"]) { Value = 1, OnChanged = value => events.Add($"list {value}") }, 200);
        // The 9 is brought into the slider's range of 1 to 5.
        Assert.Equal(5, slider.Value);

        app.Input.Click(slider.PointOf(2));
        app.Click(toggle);
        app.Click(list);
        // Options are counted from 0, so this picks "c"; the choice also closes the list's modal,
        // as the last check shows.
        app.Click(app.Scene.Find(Dropdown.OptionName(2))!);

        Assert.Equal(["slider 2", "toggle False", "list 2"], events);
        Assert.Empty(app.Scene.All<Modal>());
    }

    [Fact]
    public void The_keys_open_a_list_at_its_choice_and_come_back_to_it()
    {
        var list = app.Show(new Dropdown("", ["a", "b", "c"]) { Value = 1 });

        // Tab focuses the list and Enter opens it with option 1 focused, so a single Down leads to
        // option 2; opened at the top it would lead to 1.
        app.Press(Key.Tab, Key.Enter, Key.Down, Key.Enter);

        Assert.Equal(2, list.Value);
        Assert.Same(list, app.Input.Focused);
    }

    [Fact]
    public void The_top_dialog_keeps_pointer_and_keys_for_itself()
    {
        var behind = app.Show(new Button(onClick: () => events.Add("behind")));
        var (name, send) = (new InputField { Y = 300 }, new Button(onClick: () => events.Add("send")) { Y = -300 });
        var dialog = app.Scene.Add(new Modal("") { Children = [name, send], DefaultButton = send });
        dialog.OnEscape = dialog.Destroy;
        Assert.Null(app.Scene.PointOn(behind));

        // The dialog has two stops, so the third Tab comes round to the field instead of leaving
        // for the button behind.
        app.Press(Key.Tab, Key.Tab, Key.Tab);
        Assert.Same(name, app.Input.Focused);
        // Enter in the field presses the default button, and Escape destroys the dialog. Only then
        // can Tab and Space reach the button behind.
        app.Press(Key.Enter, Key.Escape, Key.Tab, Key.Space);

        Assert.Equal(["send", "behind"], events);
    }

    [Theory]
    [InlineData("a😀", false, "aX", Key.Backspace)]
    [InlineData("abc", false, "Xbc", Key.Home, Key.Delete)]
    [InlineData("abc", false, "abXc", Key.Left)]
    [InlineData("ab", false, "ababX", Key.SelectAll, Key.Cut, Key.Paste, Key.Paste)]
    [InlineData("ab", true, "abX", Key.SelectAll, Key.Copy, Key.End, Key.Paste)]
    [InlineData("a\nb\tc", false, "a bcX")]
    [InlineData("12345😀", false, "12345X")] // half a letter is not taken
    public void A_field_is_edited_in_whole_letters(string typed, bool masked, string expected, params Key[] keys)
    {
        // The limit counts UTF-16 units: after "12345" one is left, the emoji needs two and is
        // refused whole, and X then fits. A masked field gives nothing to the clipboard, so its
        // paste adds nothing. In pasted or typed text a line break becomes a space and a tab is
        // dropped.
        var field = app.Show(new InputField { Masked = masked, MaxLength = 6 });
        app.Click(field);
        app.Input.Type(typed);
        app.Press(keys);
        app.Input.Type("X");
        app.Run();

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_syllable_becomes_text_only_when_the_input_method_has_finished_it()
    {
        var field = app.Show(new InputField());
        app.Click(field);
        app.Input.Compose("하");
        app.Run();
        Assert.Equal("", field.Text);

        // The finished syllable takes the place of the composed one, so the text holds one letter
        // and not two.
        app.Input.Type("한");
        app.Run();
        Assert.Equal("한", field.Text);
    }

    [Fact]
    public void A_column_hangs_from_its_top_and_closes_up_over_hidden_children()
    {
        Node Block() => new() { Size = new(50, 100) };
        var column = app.Scene.Add(
            new Column { Top = 1000, Children = [Block(), Block(), Block()], Spacing = 10, Padding = 5 });
        column.Children[1].Visible = false;

        // The hidden block takes no room and no spacing: 5 + 100 + 10 + 100 + 5 = 220 high and 50
        // + 2 * 5 = 60 wide.
        Assert.Equal(new Vector2(60, 220), column.Size);
        // Positions are centres and Y grows upward: 1000 - 5 - 50 = 945, then 945 - 100 - 10 =
        // 835.
        Assert.Equal((945, 835), (column.Children[0].ScreenPosition.Y, column.Children[2].ScreenPosition.Y));
    }
}
