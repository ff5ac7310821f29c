/*
 * Places the menu, developer and microphone buttons, a header and a small counter along one line.
 * The counter and the microphone share the right end, so showing or hiding the counter also moves
 * the microphone.
 */
using System.Numerics;
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Table;

/// <summary>The strip above the partner's hand. Its middle is left to the score, or to a replay's title.</summary>
public sealed class HeadBar : Node
{
    private const float MiddleY = 1956;
    private const float LeftX = Screen.Left + 68;
    private const float RightX = Screen.Right - 68;

    private readonly Sprite counterIcon = new() { Tint = Theme.Muted };
    private readonly Label counterText = new() { FontSize = Theme.TextSmall, Bold = true };
    private readonly Panel counter =
        new("PlayersOnline") { Fill = Theme.Well, Border = Theme.Line, Radius = 34, Visible = false };

    public HeadBar()
    {
        counter.Add(counterIcon.Sized(36, 36).At(-50, 0), counterText.Sized(100, 56).At(22, 0));
        // The developer button sits 116 from the menu, 12 more than a button's width. The counter
        // is 168 wide and a button 104, so moving its centre 32 to the left lines up their right
        // edges.
        Add(
            Menu.At(LeftX, MiddleY),
            Dev.At(LeftX + 116, MiddleY),
            Header.Sized(640, 72).At(Screen.CenterX, MiddleY),
            Microphone.At(RightX, MiddleY),
            counter.Sized(168, 68).At(RightX - 32, MiddleY));
        // Small creates its buttons hidden, and only the menu is shown at once;
        // UserInput.OwnStartUserInput decides on the other two.
        Menu.Visible = true;
    }

    public Button Menu { get; } = Small(TableObjects.Menu, Icons.Menu);

    public Button Dev { get; } = Small(TableObjects.DevButton, Icons.Code);

    public Button Microphone { get; } = Small(TableObjects.Microphone, Icons.MicOff);

    public Label Header { get; } = new("header") { Bold = true, Visible = false };

    /// <summary>
    /// The microphone moves left by the counter's width plus a small space, which leaves exactly
    /// that space between them. Calling this again only renews the text and icon, as the place is
    /// worked out from RightX and not from where the microphone is.
    /// </summary>
    public void ShowCounter(string text, bool countsPeople)
    {
        (counterText.Text, counterIcon.Picture) = (text, countsPeople ? Icons.People : Icons.Refresh);
        (counter.Visible, Microphone.X) = (true, RightX - counter.Width - Theme.SpaceSmall);
    }

    /// <summary>
    /// Gives the microphone its place at the right end back; its visibility is left alone.
    /// </summary>
    public void HideCounter() => (counter.Visible, Microphone.X) = (false, RightX);

    public void ShowMicrophone(bool on) =>
        (Microphone.Icon, Microphone.Style) = on ? (Icons.MicOn, ButtonStyle.Danger) : (Icons.MicOff, ButtonStyle.Flat);

    private static Button Small(string name, Picture icon) => new(name)
    {
        Icon = icon,
        Style = ButtonStyle.Flat,
        Size = new Vector2(104, 72),
        Radius = 36,
        Tag = TableObjects.UiBlock,
        Visible = false,
    };
}
