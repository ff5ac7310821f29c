/*
 * Shows who is waiting for a table and turns the player's clicks into room calls, settings and
 * scene changes. Build pairs it with a WaitroomManager, which follows the room and decides what is
 * shown here through ShowNotice, Show, ShowArrivals and OfferPartners. The screen itself remembers
 * just the partners last offered and the popup that asks about them. From OnStart it also watches
 * the connection and goes back to the lobby if none is up in time.
 */
using Varlo.Game.Assets;
using Varlo.Game.Shell;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Multiplayer;
using Varlo.Platform.Phone;
using Varlo.Platform.Scenes;
using Varlo.Rooms;

namespace Varlo.Game.Online;

/// <summary>The screen on which players wait for a table to fill.</summary>
public sealed class Waitroom : Popup
{
    public const string AddAIButton = "addAI";
    public const string PartnerButton = "ChoosePartner";
    public const string SingleplayerButton = "SingleplayerWhileWaiting";

    private const int ConnectLimitMs = 2500;
    private const float NoticeY = 1720;
    private const float NoticeHeight = 130;
    private const float RowsTop = 1630;
    private const float RowsBottom = 420;

    private readonly Label title;
    private readonly Label notice;
    private readonly PlayerRows rows;
    private readonly Button addAI;
    private readonly Button choosePartner;
    private readonly Button singleplayer;
    private IReadOnlyList<string> partners = [];
    private ChooseTeammate? choice;

    private Waitroom(Scene scene, Device device)
        : base(device)
    {
        var texts = device.Texts;
        title = scene.AddHead(texts["Waiting for Players"], OnClickMenu);
        notice = scene.Add(new Label("AndroidText") { Color = Theme.Muted }
            .Sized(Theme.ContentWidth, NoticeHeight).At(Screen.CenterX, NoticeY));
        rows = PlayerRows.Add(scene, texts, RowsTop, RowsBottom);
        choosePartner = Ui.Primary(PartnerButton, texts["PartnerTitle"], OpenPartnerChoice);
        addAI = new Button(AddAIButton, texts["WaitAddComputer"], OnClickAddAI) { Icon = Icons.Plus };
        singleplayer = new Button(SingleplayerButton, texts["WaitSingleplayer"], onClickSingleplayer)
        {
            Icon = Icons.Computer,
        };
        scene.Add(addAI.At(Screen.CenterX, ScreenFrame.ContentBottom + (Theme.ControlHeight * 1.5f) + Theme.Space));
        // Shares the place of addAI. The two don't compete for it: WaitroomManager allows another
        // computer player while the table has room, and offers partners once it is full.
        scene.Add(choosePartner.At(addAI.X, addAI.Y));
        scene.Add(singleplayer.At(Screen.CenterX, ScreenFrame.ContentBottom + (Theme.ControlHeight / 2)));
        // Needs the buttons above, whose state it sets. No partners are known yet, so no popup
        // opens.
        ShowNotice("LobbyConnecting");
    }

    /// <summary>
    /// The inner Attach runs first, so the screen exists before the manager that receives it.
    /// </summary>
    public static void Build(Scene scene, Device device) =>
        scene.Attach(new WaitroomManager(device, scene.Attach(new Waitroom(scene, device))));

    /// <summary>
    /// Goes to all, since each device keeps its own count of computer players.
    /// WaitroomManager.AddAI ignores the call unless it comes from the master of a private room,
    /// and stops at two.
    /// </summary>
    public void OnClickAddAI() => Device.Multiplayer.Call(RoomCalls.AddAI, CallTarget.All);

    public void OnClickMenu() => Device.LeaveFor(SceneNames.Lobby);

    /// <summary>
    /// WaitroomManager clears singleplayerMode again when it takes the player to a game room.
    /// </summary>
    public void onClickSingleplayer()
    {
        Device.Settings.SetBool(SettingKeys.DoReplay, false);
        Device.singleplayerMode = true;
        Device.LeaveFor(SceneNames.Table);
    }

    /// <summary>Says what is going on while the device is in no room, and takes away what needs one.</summary>
    internal void ShowNotice(string key)
    {
        notice.Text = Device.Texts[key];
        addAI.Visible = singleplayer.Interactable = false;
        OfferPartners([]);
    }

    internal void Show(JoinedRoom room, IReadOnlyList<PlayerInfo> players, bool mayAddComputer)
    {
        title.Text = room.IsPrivate ? TableTitle(room.Name) : Device.Texts["Waiting for Players"];
        var privateHint = room.Master == room.Self ? "WaitAsHost" : "WaitAsGuest";
        notice.Text = Device.Texts[room.IsPrivate ? privateHint : "WaitPublic"];
        rows.Show(players, OnlineRooms.NeededPlayers(Device));
        addAI.Visible = mayAddComputer;
        singleplayer.Interactable = true;
    }

    /// <summary>Lists who has come to the game room so far, with a place for each who is still on the way.</summary>
    internal void ShowArrivals(IReadOnlyList<PlayerInfo> players, int places)
    {
        // Comes first to hide the waiting room's buttons and close an open partner question; the
        // rows are not touched by it.
        ShowNotice("PromptWait");
        rows.Show(players, places);
    }

    /// <summary>Asks the host to choose among these players; with none, takes the question back.</summary>
    internal void OfferPartners(IReadOnlyList<string> players)
    {
        // Compared before the field is overwritten. The same names offered again don't reopen a
        // question that the host has closed; the button still does.
        var isNews = !players.SequenceEqual(partners);
        partners = players;
        choosePartner.Visible = players.Count > 0;
        if (players.Count == 0)
            choice?.Node.Destroy();
        else if (isNews)
            OpenPartnerChoice();
    }

    /// <summary>Tells that the private table is gone; the player goes on from the lobby.</summary>
    internal void ShowTableLost(string title, string text) => ShowMessage(TableLostPopup.Create(Device), title, text);

    protected override void OnStart()
    {
        Device.Phone.SetScreenSleep(ScreenSleep.Never);
        Loop.Start(async () =>
        {
            var client = Device.Multiplayer;
            // An offline client doesn't count as connected. After 2500 ms without a real
            // connection the player is sent to the lobby.
            if (!await Loop.Until(() => client.IsConnected && !client.IsOffline, ConnectLimitMs, DestroyToken))
                Device.LeaveFor(SceneNames.Lobby);
        });
    }

    /// <summary>
    /// Cuts off the private prefix and capitalises what follows: the prefix and "anna" give "Anna",
    /// the prefix alone gives an empty title. The name must be at least as long as the prefix, so
    /// Show calls this for private rooms only.
    /// </summary>
    private static string TableTitle(string room) =>
        room[RoomNames.PrivatePrefix.Length..] is [var first, .. var rest] ? char.ToUpperInvariant(first) + rest : "";

    private void OpenPartnerChoice()
    {
        // True both when no popup was ever made and when the last one is destroyed. One that is
        // still open is kept and handed the current partners.
        if (choice is not { IsDestroyed: false })
            choice = Scene.Add(ChooseTeammate.Create(Device)).FindComponent<ChooseTeammate>()!;
        choice.AddPlayers(partners);
    }
}
