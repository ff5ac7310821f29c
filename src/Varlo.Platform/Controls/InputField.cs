/*
 * Edits one string through a caret and an anchor, with the selection lying between them. Typing,
 * pasting, cutting and deleting all end in Insert, which replaces the selection and is where this
 * class calls OnChanged. Arrow keys, presses and drags go through MoveCaret instead. Unfinished
 * input waits in Composition, which is shown at the caret but is not part of the text until it is
 * inserted.
 */
using System.Globalization;
using System.Numerics;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Platform.Controls;

/// <summary>
/// Text that the player edits. It has no line breaks; a field tall enough for several lines wraps it.
/// </summary>
public sealed class InputField : Control
{
    private const char Bullet = '•';

    private string text = "";

    public InputField(string name = "", string placeholder = "")
        : base(name)
    {
        Placeholder = placeholder;
        Size = UsualSize;
    }

    /// <summary>Setting it does not call <see cref="OnChanged"/>.</summary>
    public string Text
    {
        get => text;
        set
        {
            Set(ref text, value);
            Composition = "";
            Caret = Anchor = value.Length;
        }
    }

    public string Placeholder { get; set => Set(ref field, value); } = "";

    public Color TextColor { get; set => Set(ref field, value); } = Theme.Paper;

    /// <summary>Shows dots in place of the text, and keeps it off the clipboard.</summary>
    public bool Masked { get; set => Set(ref field, value); }

    /// <summary>
    /// Counted in chars, not in visible letters, and applied by Insert.
    /// </summary>
    public int MaxLength { get; init; } = 1000;

    public Action<string>? OnChanged { get; set; }

    /// <summary>The player has clicked or tabbed into the field.</summary>
    public Action? OnSelected { get; set; }

    /// <summary>What Enter does. Without it, Enter presses the dialog's default button.</summary>
    public Action? OnSubmit { get; set; }

    internal int Caret { get; private set => Set(ref field, value); }

    /// <summary>The other end of the selection.</summary>
    internal int Anchor { get; private set => Set(ref field, value); }

    internal string Composition { get; private set => Set(ref field, value); } = "";

    /// <summary>
    /// One dot stands for each char, so a place among the dots is the same place in the text.
    /// Unmasked, "abcd" with the caret at 2 and the composition "x" shows "abxcd".
    /// </summary>
    internal string ShownText =>
        Masked ? new string(Bullet, text.Length + Composition.Length) : text.Insert(Caret, Composition);

    /// <summary>
    /// Finds the place in the text nearest to a point of the field. Only a renderer knows where letters lie.
    /// </summary>
    internal Func<Vector2, int>? PlaceAt { get; set; }

    internal override bool KeepsDrag => true;

    private int SelectionStart => Math.Min(Caret, Anchor);

    private int SelectionLength => Math.Abs(Caret - Anchor);

    internal void Compose(string unfinished)
    {
        // The selection has to go before Composition is assigned, because Insert sets Text and
        // that empties Composition.
        if (unfinished.Length > 0 && SelectionLength > 0)
            Insert("");
        Composition = unfinished;
    }

    internal void Insert(string typed)
    {
        var rest = text.Remove(SelectionStart, SelectionLength);
        // A line ending, even one of two chars, becomes one space; other control characters such
        // as tabs are dropped.
        var added = string.Concat(typed.ReplaceLineEndings(" ").Where(letter => !char.IsControl(letter)));
        var room = Math.Max(0, MaxLength - rest.Length);
        // Cuts only where a whole text element starts, so no surrogate pair or combined letter is
        // split. With room for 2, "a😀b" has starts at 0, 1 and 3 and is cut at 1, leaving "a".
        if (added.Length > room)
            added = added[..StringInfo.ParseCombiningCharacters(added).Last(start => start <= room)];

        // Both are kept now because setting Text moves caret and anchor to the end. Typing "a"
        // over places 1 to 4 of "hello" gives "hao" with the caret at 2.
        var (before, start) = (text, SelectionStart);
        Text = rest.Insert(start, added);
        Caret = Anchor = start + added.Length;
        if (text != before)
            OnChanged?.Invoke(text);
    }

    internal override void OnFocus(bool byKey)
    {
        OnSelected?.Invoke();
        // Tabbing in selects everything. After a click the caret is left to OnPress.
        if (byKey)
            (Anchor, Caret) = (0, text.Length);
    }

    internal override void OnPress(Vector2 point) => MoveCaret(PlaceOf(point), select: false);

    internal override void OnDrag(Vector2 point) => MoveCaret(PlaceOf(point), select: true);

    internal override bool OnKey(Key key, bool shift)
    {
        // Without Shift, Left and Right first drop a selection by going to its edge: with 1 to 4
        // selected they lead to 1 and 4.
        var collapses = SelectionLength > 0 && !shift;
        switch (key)
        {
            case Key.Left:
                MoveCaret(collapses ? SelectionStart : PreviousPlace(), shift);
                break;
            case Key.Right:
                MoveCaret(collapses ? SelectionStart + SelectionLength : NextPlace(), shift);
                break;
            case Key.Home or Key.End:
                MoveCaret(key == Key.Home ? 0 : text.Length, shift);
                break;
            case Key.Backspace or Key.Delete:
                // With nothing selected, this selects the neighbouring text element for Insert to
                // remove. At the text's edge the selection stays empty, the text is unchanged and
                // OnChanged is not called.
                if (SelectionLength == 0)
                    MoveCaret(key == Key.Backspace ? PreviousPlace() : NextPlace(), select: true);
                Insert("");
                break;
            case Key.SelectAll:
                (Anchor, Caret) = (0, text.Length);
                break;
            // When masked or without a selection the key falls to the default case and counts as
            // not used up.
            case Key.Copy or Key.Cut when !Masked && SelectionLength > 0:
                Scene?.Stage.Input.Clipboard.Text = text.Substring(SelectionStart, SelectionLength);
                if (key == Key.Cut)
                    Insert("");
                break;
            case Key.Paste:
                Insert(Scene?.Stage.Input.Clipboard.Text ?? "");
                break;
            case Key.Enter when OnSubmit is not null:
                OnSubmit();
                break;
            default:
                return false;
        }

        return true;
    }

    protected override void Restyle()
    {
        Alpha = Interactable ? 1 : 0.45f;
        Fill = Theme.FeltDark;
        Border = IsFocused ? Theme.Accent : Theme.Line.WithAlpha(IsHovered ? 0.4f : 0.16f);
        if (!IsFocused)
            Composition = "";
    }

    /// <summary>
    /// Without PlaceAt a press lands at the end of the text.
    /// </summary>
    private int PlaceOf(Vector2 point) => Math.Min(PlaceAt?.Invoke(FromScreen(point)) ?? text.Length, text.Length);

    /// <summary>
    /// Gives the start of the text element before the caret, or 0 if there is none.
    /// </summary>
    private int PreviousPlace() => StringInfo.ParseCombiningCharacters(text).LastOrDefault(start => start < Caret);

    private int NextPlace() => Caret + StringInfo.GetNextTextElementLength(text, Caret);

    private void MoveCaret(int place, bool select)
    {
        Caret = place;
        if (!select)
            Anchor = place;
    }
}
