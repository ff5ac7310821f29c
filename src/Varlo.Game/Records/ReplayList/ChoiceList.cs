/*
 * Fills a scroll view with one button per item and keeps at most one of them selected. Show
 * rebuilds the rows, and Select makes each change of selection, then calls onSelectionChanged so
 * the owner can redraw.
 */
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;

namespace Varlo.Game.Records;

/// <summary>A scrolling list in which a click selects a row, and another click lets go of it.</summary>
internal sealed class ChoiceList<T>(string name, string selectedTag, Action onSelectionChanged)
    where T : class
{
    private static readonly ButtonStyle SelectedStyle = ButtonStyle.Secondary with { Border = Theme.Accent };

    private Button? selectedRow;

    public ScrollView View { get; } = new(name);

    public T? Selected { get; private set; }

    public void Show(IEnumerable<T> items, Func<T, Button> makeRow)
    {
        View.Content.DestroyChildren();
        foreach (var item in items)
        {
            var row = View.Content.Add(makeRow(item));
            row.Style = ButtonStyle.Flat;
            // selectedRow is read at the time of the click, so a second click on the same row
            // passes null.
            row.OnClick = () => Select(row == selectedRow ? null : row, item);
        }

        View.Offset = 0;
        // Drops the selection of the destroyed rows, and calls back even for an empty list.
        Select(null, null);
    }

    private void Select(Button? row, T? item)
    {
        if (selectedRow is not null)
            (selectedRow.Tag, selectedRow.Style) = ("", ButtonStyle.Flat);
        if (row is not null)
            (row.Tag, row.Style) = (selectedTag, SelectedStyle);
        (selectedRow, Selected) = (row, row is null ? null : item);
        onSelectionChanged();
    }
}
