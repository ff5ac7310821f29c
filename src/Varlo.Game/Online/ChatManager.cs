/*
 * Keeps the players of a finished online match together in their room for chat and a rematch vote.
 * OnStart builds the view and only then registers the room handlers, because they all draw on it;
 * offline or outside a room it does nothing. Votes and messages travel as room calls that come
 * back to their sender too, so a device's own vote and text are handled like the others'. Enough
 * votes send each device to the table by itself.
 */
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Scenes;
using Varlo.Rooms;
using Varlo.Rules;

namespace Varlo.Game.Online;

/// <summary>After an online match: the players stay in their room to talk and to vote for a rematch.</summary>
/// <param name="results">What the chat hides while it is open.</param>
public sealed class ChatManager(Device device, params IReadOnlyList<Node> results) : Component, IRoomListener
{
    private const int MasterHeadStartMs = 500;
    private const float IconSize = 72;
    private const float FaintestPulse = 0.5f;

    /// <summary>
    /// Player numbers, which ChatView also uses to pick the slot to light up. Being a set, it
    /// counts a repeated vote once.
    /// </summary>
    private readonly HashSet<int> votes = [];
    private readonly Sprite icon = new("ChatBubbleImage", Icons.Chat);
    private ChatView view = null!;
    private IDisposable? pulseTask;
    private bool isRematchAgreed;

    private MultiplayerClient Client => device.Multiplayer;

    public void OnRevengeClicked()
    {
        view.Revenge.Interactable = false;
        // Buffered, so that a player who comes back to the room still receives the votes cast
        // meanwhile.
        Client.Call(RoomCalls.OnRevenge, CallTarget.AllBuffered);
    }

    public void OnChatClicked()
    {
        ShowChat(false);
        Client.LeaveRoom();
    }

    public void OnSendButtonClicked()
    {
        if (string.IsNullOrWhiteSpace(view.Input.Text))
            return;

        Client.Call(RoomCalls.ReceiveChatMessage, CallTarget.All, Client.LocalPlayer.NickName, view.Input.Text);
        view.Input.Text = "";
    }

    void IRoomListener.OnPlayerEnteredRoom(RoomPlayer player) => ShowPlayers();

    void IRoomListener.OnPlayerLeftRoom(RoomPlayer player)
    {
        votes.Remove(player.Number);
        ShowPlayers();
    }

    void IRoomListener.OnDisconnected(DisconnectCause cause) => ShowChat(false);

    protected override void OnStart()
    {
        if (Client.IsOffline || !Client.InRoom)
            return;

        view = Scene.Add(new ChatView(device.Texts, this));
        Scene.Add(icon.Sized(IconSize, IconSize).At(ScreenFrame.ActionX, ScreenFrame.HeadY));
        ShowChat(true);
        ShowPlayers();

        Client.Listen(this, DestroyToken);
        Client.Handle(RoomCalls.OnRevenge, OnRevenge, DestroyToken);
        Client.Handle(RoomCalls.ReceiveChatMessage, ReceiveChatMessage, DestroyToken);
        Client.Handle(RoomCalls.ChatEntered, ChatEntered, DestroyToken);
        Client.Call(RoomCalls.ChatEntered, CallTarget.Others);
    }

    private void ShowChat(bool open)
    {
        view.Visible = open;
        foreach (var node in results)
            node.Visible = !open;
    }

    /// <summary>
    /// Runs after each change of players or votes. The button needs enough active players and no
    /// vote of one's own yet; without a room the comparison with null is false, which disables it.
    /// </summary>
    private void ShowPlayers()
    {
        view.fillUsernames(Client.Room, votes);
        view.Votes.Amount = votes.Count / (float)Seats.Count;
        view.Revenge.Interactable = !votes.Contains(Client.LocalPlayer.Number)
            && Client.Room?.ActivePlayers.Count() >= OnlineRooms.NeededPlayers(device);
    }

    private void OnRevenge(RoomCall call)
    {
        // A buffered vote can arrive after its sender's line has dropped, and such a vote must not
        // help to reach the number needed.
        if (!call.Sender.IsInactive)
            votes.Add(call.Sender.Number);
        ShowPlayers();
        if (isRematchAgreed || votes.Count < OnlineRooms.NeededPlayers(device))
            return;

        // Spent votes must not reach a player who rejoins during the rematch, and count again after it.
        isRematchAgreed = true;
        Client.RemoveBufferedCalls();
        // The master loads the table at once and the others half a second later, so the master
        // gets there first.
        Loop.After(Client.IsMasterClient ? 0 : MasterHeadStartMs, StartRematch, DestroyToken);
    }

    private void StartRematch()
    {
        // A player may close the chat during the head start, which leaves the room, and must then
        // stay where they are.
        if (Client.InRoom)
            Stage.Load(SceneNames.Table);
    }

    private void ReceiveChatMessage(RoomCall call)
    {
        // Argument 0 is the nickname and argument 1 the text. The length is checked again here
        // because the input field limits only what is typed on this device: 200 characters pass,
        // 201 are dropped.
        var message = call.Argument(1);
        if (!string.IsNullOrWhiteSpace(message) && message.Length <= ChatView.LongestMessage)
            view.AddBubble(call.Sender == Client.LocalPlayer ? null : call.Sender.NickName, message);
    }

    private void ChatEntered(RoomCall call)
    {
        if (!view.Visible)
            pulseTask ??= Pulse();
    }

    private IDisposable Pulse()
    {
        var since = Loop.Elapsed;
        return Loop.EachFrame(
            () =>
            {
                // Runs from 0 to 2 seconds and starts over. The distance from 1 gives an alpha of
                // 0.5 at 0 s, 0.75 at 0.5 s, 1 at 1 s and 0.5 again at 2 s, so there is no jump at
                // the turn.
                var risenAndFallen = (float)((Loop.Elapsed - since).TotalSeconds % 2);
                icon.Alpha = float.Lerp(1, FaintestPulse, MathF.Abs(1 - risenAndFallen));
            },
            DestroyToken);
    }
}
