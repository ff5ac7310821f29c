/*
 * Draws a scrolling list with a row for each player and an outlined panel for each free place.
 * Show compares the new content with what it drew last and, if anything differs, clears the list
 * and builds it anew through Row and Outline, which give both kinds of panel the same size and
 * border.
 */
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;

namespace Varlo.Game.Online;

/// <summary>A line of a list of players. A computer player has no level.</summary>
public sealed record PlayerInfo(string Name, string? Level, bool IsGreyed = false, bool IsReady = false);

/// <summary>The list of players in the waiting room and in the pre-game room.</summary>
public sealed class PlayerRows(ScrollView list, StringTable texts)
{
    public const string RowName = "PlayerNames(Clone)";
    public const string Username = "Username";
    public const string Level = "Level";

    private const float RowHeight = 150;
    private const float IconSize = 72;
    private const float LevelWidth = 230;
    private const float GreyedAlpha = 0.5f;

    /// <summary>
    /// Starts out equal to an empty list with no places, which matches the empty column. It holds
    /// the caller's list itself, so pass a new list for a change: one altered in place would equal
    /// itself and not be redrawn.
    /// </summary>
    private (IReadOnlyList<PlayerInfo> Players, int Places) shown = ([], 0);

    /// <summary>Adds an empty list that fills the screen between two heights.</summary>
    public static PlayerRows Add(Scene scene, StringTable texts, float top, float bottom) => new(
        scene.Add(new ScrollView("Players", new Column { Spacing = Theme.SpaceSmall })
            .Sized(Theme.ContentWidth, top - bottom)
            .At(Screen.CenterX, (top + bottom) / 2)),
        texts);

    /// <summary>Replaces every row, and outlines the places that are still to be filled.</summary>
    public void Show(IReadOnlyList<PlayerInfo> players, int places)
    {
        // PlayerInfo is a record, so this compares names, levels and flags by value, and a
        // repeated call with equal content keeps the existing rows.
        if (places == shown.Places && players.SequenceEqual(shown.Players))
            return;

        shown = (players, places);
        list.Content.DestroyChildren();
        foreach (var player in players)
            list.Content.Add(Row(player));
        // Three players and four places give one free seat; with as many players as places, or
        // more, the loop adds none.
        for (var place = players.Count; place < places; place++)
            list.Content.Add(Outline(new Panel { Children = [Ui.Note(texts["WaitFreeSeat"])] }));
    }

    private static Panel Outline(Panel row)
    {
        row.Border = Theme.Line;
        return row.Sized(Theme.ContentWidth - Theme.Space, RowHeight);
    }

    private Panel Row(PlayerInfo player)
    {
        // Positions count from the middle of the row, so the left edge is -Edge. The name gets the
        // width left between the icon and the level column.
        const float Edge = (Theme.ContentWidth / 2) - Theme.SpaceLarge;
        const float NameLeft = -Edge + IconSize + Theme.Space;
        const float NameRight = Edge - LevelWidth - Theme.SpaceSmall;

        // Being ready wins over the kind of player: a ready player without a level gets the check
        // mark, not the computer.
        var icon = player.IsReady ? Icons.Check : player.Level is null ? Icons.Computer : Icons.Person;
        var level = player.Level is null ? "" : texts.Get("Level x", ("level", player.Level));
        return Outline(new Panel(RowName)
        {
            Fill = Theme.Well,
            Alpha = player.IsGreyed ? GreyedAlpha : 1,
            Children =
            [
                new Sprite(picture: icon) { Tint = player.IsReady ? Theme.Good : Theme.Muted }
                    .Sized(IconSize, IconSize).At(-Edge + (IconSize / 2), 0),
                new Label(Username, player.Name) { FontSize = Theme.TextLarge, Bold = true, Align = Align.Left }
                    .Sized(NameRight - NameLeft, IconSize).At((NameLeft + NameRight) / 2, 0),
                new Label(Level, level) { Color = Theme.Muted, Align = Align.Right, X = Edge - (LevelWidth / 2) }
                    .Sized(LevelWidth, IconSize),
            ],
        });
    }
}
