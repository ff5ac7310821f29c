/*
 * Lays out the after-match panel and draws what ChatManager tells it to; it holds no vote or room
 * state itself. The constructor wires the buttons and the input field to ChatManager's public
 * handlers. ChatManager then calls fillUsernames when players or votes change and AddBubble for
 * each accepted message, and sets the vote bar and the rematch button directly.
 */
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Scenes;
using Varlo.Platform.Text;
using Varlo.Rules;

namespace Varlo.Game.Online;

/// <summary>The panel under the game-over headline: who is still here, the rematch vote, and the chat.</summary>
public sealed class ChatView : Node
{
    public const string InputField = "inputField";
    public const string SendButton = "SendMessage";
    public const string RematchButton = "Revenge";
    public const string CloseButton = "CloseChat";
    public const string OwnBubble = "ChatBubbleRight";
    public const string OtherBubble = "ChatBubbleLeft";
    /// <summary>
    /// Limits both the typing here and what ChatManager accepts from the room, so devices with
    /// different values would drop some of each other's messages.
    /// </summary>
    public const int LongestMessage = 200;

    private const int MostBubbles = 200;
    private const float Top = 1640;
    private const float SlotHeight = 84;
    private const float ListHeight = 800;
    private const float ListWidth = Theme.ContentWidth - (2 * Theme.Space);
    private const float WidestText = 680;

    /// <summary>
    /// Slot 0 belongs to player number 1, slot 1 to number 2 and so on; fillUsernames relies on
    /// this order.
    /// </summary>
    private readonly Panel[] slots = [.. Enumerable.Range(1, Seats.Count).Select(NameSlot)];
    private readonly ScrollView chatField = new("ChatField", new Column { Spacing = Theme.SpaceSmall });

    internal ChatView(StringTable texts, ChatManager chat)
        : base("Chat")
    {
        Input = new InputField(InputField, texts["ChatPlaceholder"])
        {
            MaxLength = LongestMessage,
            OnSubmit = chat.OnSendButtonClicked,
        };
        Revenge = Ui.Primary(RematchButton, texts["ChatRematch"], chat.OnRevengeClicked);
        Revenge.Icon = Icons.Refresh;
        var send = Ui.IconButton(SendButton, Icons.Send, chat.OnSendButtonClicked);
        var close = new Button(CloseButton, texts["ChatClose"], chat.OnChatClicked) { Style = ButtonStyle.Flat };
        chatField.Sized(ListWidth, ListHeight);
        Add(new Column
        {
            X = Screen.CenterX,
            Top = Top,
            Children =
            [
                new Row { Spacing = Theme.SpaceSmall, Children = slots },
                new Column
                {
                    Fill = Theme.Well,
                    Radius = Theme.RadiusLarge,
                    Padding = Theme.Space,
                    Children = [chatField],
                },
                new Row { Children = [Input.Wide(Theme.ContentWidth - send.Width - Theme.Space), send] },
                Votes.Wide(Theme.ContentWidth),
                Revenge.Wide(Theme.ContentWidth),
                close.Wide(Theme.ContentWidth),
            ],
        });
    }

    internal InputField Input { get; }

    internal Button Revenge { get; }

    internal ProgressBar Votes { get; } = new("RevengeVotes");

    /// <summary>Shows each active player in the slot of their number, lit if they want a rematch.</summary>
    internal void fillUsernames(JoinedRoom? room, IReadOnlySet<int> votes)
    {
        // Player numbers start at 1 and slots at 0, hence the added one. An inactive player is
        // still found in the room, but the slot is hidden until they return.
        foreach (var (index, slot) in slots.Index())
        {
            var player = room?.Find(index + 1);
            slot.Visible = player is { IsInactive: false };
            slot.Border = votes.Contains(index + 1) ? Theme.Good : Theme.Line;
            ((Label)slot.Children[0]).Text = player?.NickName ?? "";
        }
    }

    /// <param name="sender">None for an own message, which stands on the right.</param>
    internal void AddBubble(string? sender, string message)
    {
        // As wide as the longer of the two texts, up to 680: a message of 300 under a name of 420
        // gives 420, while a message of 900 gives 680 and wraps onto more lines.
        var width = Math.Min(WidestText, Math.Max(TextWidth(message), TextWidth(sender ?? "")));
        var bubble = new Column(sender is null ? OwnBubble : OtherBubble)
        {
            Fill = sender is null ? ButtonStyle.Secondary.Fill : Theme.Paper,
            Padding = Theme.SpaceSmall + Theme.SpaceTiny,
            Spacing = 0,
        };
        if (sender is not null)
            bubble.Add(SenderLine(sender).Sized(width, Theme.TextBody));
        var ink = sender is null ? Theme.Paper : Theme.Ink;
        bubble.Add(new Label(text: message) { Width = width, GrowsWithText = true, Align = Align.Left, Color = ink });
        // The offset is from the middle of the list and needs the bubble's width, so the texts
        // must be in it by now. In a list 1000 wide with a margin of 20, a bubble of 400 stands at
        // 280 for an own message and at -280 for another's.
        bubble.X = (((ListWidth - bubble.Width) / 2) - Theme.SpaceSmall) * (sender is null ? 1 : -1);

        // Bubbles are added only here and one at a time, so testing for equality is enough. The
        // first child is the oldest message.
        if (chatField.Content.Children.Count == MostBubbles)
            chatField.Content.Children[0].Destroy();
        chatField.Content.Add(bubble);
        chatField.ScrollToEnd();
    }

    private static Label SenderLine(string sender) =>
        new(text: sender) { FontSize = Theme.TextSmall, Bold = true, Color = Theme.SuitGreen, Align = Align.Left };

    private static float TextWidth(string text) => TextEstimate.Width(text, Theme.TextBody) + Theme.SpaceSmall;

    private static Panel NameSlot(int number)
    {
        // Makes all slots and the gaps between them fill the content width exactly. For a width of
        // 1000, gaps of 20 and four slots, it is 1020 / 4 - 20 = 235, and 4 * 235 + 3 * 20 is 1000
        // again.
        const float Width = ((Theme.ContentWidth + Theme.SpaceSmall) / Seats.Count) - Theme.SpaceSmall;
        var name = new Label { FontSize = Theme.TextSmall, Bold = true };
        return new Panel($"Player{number}")
        {
            Fill = Theme.Well,
            Radius = SlotHeight / 2,
            Children = [name.Sized(Width - Theme.Space, SlotHeight - Theme.SpaceSmall)],
        }.Sized(Width, SlotHeight);
    }
}
