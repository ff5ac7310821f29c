/*
 * Runs the screen on which a player looks through ranked matches, searches for other players and
 * picks a match to replay. OnStart loads the names and calls GetReplayMatches, which clears the
 * list and lets List ask the server and fill it; choosing a found player takes the same path with
 * another id. Replay fetches the chosen match, stores its seats and leaves for the GameOver scene.
 * The fields and the selections of both lists hold the view's state, and Refresh derives
 * visibility, texts and buttons from them, so it must run after they change.
 */
using System.Globalization;
using Varlo.Game.Assets;
using Varlo.Game.Shell;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Records;

/// <summary>The ranked matches of one player, a search for other players, and the way into a replay.</summary>
public sealed class ReplayMatches : Component
{
    public const string ActionButton = "Search/Replay";
    public const string BackButton = "Back";
    public const string SearchField = "UserSearch";

    private const string SelectedMatchTag = "selected_match";
    private const string SelectedPlayerTag = "selected_player";
    private const string UnknownName = "Unknown";
    private const int RetryPauseMs = 2000;

    private readonly Device device;
    private Trie trie = new();
    private readonly ChoiceList<ListedMatch> matches;
    private readonly ChoiceList<PlayerNameEntry> players;
    private readonly InputField searchField;
    private readonly Label title;
    private readonly Label hint;
    private readonly Button action;
    private readonly Button back;
    private string listedId = "";
    /// <summary>
    /// Number of the latest listing; List compares its own with it to tell whether it has been
    /// overtaken.
    /// </summary>
    private int listings;
    private bool isListEmpty;
    private bool isSearching;
    private bool isFetchingReplay;
    private bool isServerAway;
    private IDisposable? retry;

    private ReplayMatches(Scene scene, Device device)
    {
        this.device = device;
        matches = new ChoiceList<ListedMatch>("Matches", SelectedMatchTag, Refresh);
        players = new ChoiceList<PlayerNameEntry>("Results", SelectedPlayerTag, Refresh);
        searchField =
            new InputField(SearchField, device.Texts["ReplaySearchPlaceholder"]) { OnChanged = OnSearchValueChanged };
        action = Ui.Primary(ActionButton, "", onClickSearch_Replay);
        back = Ui.Secondary(BackButton, "", OnClickBack);
        title = scene.AddHead("");
        scene.OnEscape = back.OnClick;

        var listBottom = ScreenFrame.ContentBottom + scene.AddFoot(action, back).Height + Theme.SpaceLarge;
        // Search field and results together take the height of the match list, as just one of the
        // two views is visible at a time.
        var room = ScreenFrame.ContentTop - listBottom;
        scene.AddBody(
            searchField.Wide(Theme.ContentWidth),
            players.View.Sized(Theme.ContentWidth, room - searchField.Height - Theme.Space),
            matches.View.Sized(Theme.ContentWidth, room));
        hint = scene.Add(new Label("Hint") { Color = Theme.Muted, GrowsWithText = true }
            .At(Screen.CenterX, listBottom + room / 2));
    }

    private string OwnId => device.Settings.GetString(SettingKeys.UserId, "0");

    private bool ShowsOwnList => !isSearching && listedId == OwnId;

    public static void Build(Scene scene, Device device) => scene.Attach(new ReplayMatches(scene, device));

    protected override void OnStart()
    {
        ReadNames();
        // Stored by GetReplayMatches, so the screen reopens on the player last listed.
        var lastListed = device.Settings.GetString(SettingKeys.PlayerIdToReplay);
        Loop.Start(() => GetReplayMatches(lastListed.Length > 0 ? lastListed : OwnId));
    }

    private async Task GetReplayMatches(string id)
    {
        var listing = ++listings;
        device.Settings.SetString(SettingKeys.PlayerIdToReplay, id);
        (listedId, isSearching, isListEmpty) = (id, false, false);
        // Emptying the list also calls Refresh through the selection callback, which picks up the
        // fields just set.
        ShowMatches([]);
        // A retry still pending belongs to the former list.
        retry?.Dispose();
        await List(id, listing);
    }

    /// <summary>Asks until the server answers, for as long as nobody has asked for another list.</summary>
    private async Task List(string id, int listing)
    {
        // Kept from before the request, because isServerAway is overwritten below.
        var wasServerAway = isServerAway;
        var reply = await device.Web.Get("replay_matches.php", [("action", "get"), ("player_id", id)], DestroyToken);

        // The names of accounts made while the server was away would show as unknown.
        if (wasServerAway && reply.IsSuccess)
            await SyncNames();

        // A slow reply must not fill the list that was asked for after it.
        if (listing != listings)
            return;
        // A 503 counts as away and is asked again after two seconds; a 404 does not, and leaves
        // the list empty without the hint for no matches.
        isServerAway = reply.IsConnectionError || reply.Status >= 500;
        Refresh();
        if (isServerAway)
            retry = Loop.After(RetryPauseMs, () => Loop.Start(() => List(id, listing)), DestroyToken);
        if (!reply.IsSuccess)
            return;
        var listed = ListedMatch.ReadAll(reply.Text, id, GetPlayerName);
        // Set before ShowMatches, whose callback to Refresh reads it for the hint.
        isListEmpty = listed.Count == 0;
        ShowMatches(listed);
    }

    private async Task SyncNames()
    {
        await new NameSync(device.Web, device.History, device.Settings, device.Log).GetDataAndUpdateTable();
        // The sync is given no token, so a screen destroyed meanwhile is noticed here, before the
        // names are read again.
        DestroyToken.ThrowIfCancellationRequested();
        ReadNames();
    }

    private void ReadNames()
    {
        trie = new Trie();
        device.History.Query<PlayerNameEntry>("SELECT Name,ID FROM UserTable").ForEach(trie.Insert);
    }

    private string GetPlayerName(string playerId) =>
        device.History.TryQueryFirst<string>(out var name, "SELECT Name FROM UserTable WHERE ID = ?", playerId)
            ? name
            : UnknownName;

    private void ShowMatches(List<ListedMatch> listed) =>
        matches.Show(listed, match => ReplayRows.For(match, Loop.TimeZone));

    private void OnSearchValueChanged(string searchText) => players.Show(trie.Search(searchText), ReplayRows.For);

    private Task OnClickBack()
    {
        // From a search or another player's list, Back first returns to the own list; only from
        // there does it lead to the lobby.
        if (!ShowsOwnList)
            return GetReplayMatches(OwnId);
        device.LeaveFor(SceneNames.Lobby);
        return Task.CompletedTask;
    }

    private async Task onClickSearch_Replay()
    {
        // The cases match the button's text in Refresh. A search without a chosen player does not
        // get here by the button, which is then disabled.
        if (isSearching && players.Selected is { } player)
            await GetReplayMatches(player.ID.ToString(CultureInfo.InvariantCulture));
        else if (matches.Selected is { } match)
            await Replay(match);
        else
            OpenSearch();
    }

    private void OpenSearch()
    {
        isSearching = true;
        searchField.Text = "";
        // Besides clearing old results, this reaches Refresh, which makes the field visible before
        // it takes the focus.
        OnSearchValueChanged("");
        Stage.Input.Focus(searchField);
    }

    private async Task Replay(ListedMatch match)
    {
        isFetchingReplay = true;
        Refresh();
        // Round stays at its default, so match 42 is stored as "Server;42;0".
        var request = new ReplayRequest(ReplayRequest.FromServer, match.Matchid).ToString();
        device.Settings.SetString(SettingKeys.ReplayGameId, request);
        var restored = await new Database(device).RestoreForReplay(request, DestroyToken);
        isFetchingReplay = false;
        Refresh();
        if (!restored)
            return;

        // Reached only with the match restored, so a failed fetch does not replace the stored
        // seats here.
        new ReplayHandover(device.Settings).StoreSeats(match.Names, match.bottomid);
        if (!device.Multiplayer.IsConnected)
            device.Multiplayer.PlayOffline();
        device.singleplayerMode = true;
        device.LeaveFor(SceneNames.GameOver);
    }

    private void Refresh()
    {
        var texts = device.Texts;
        searchField.Visible = players.View.Visible = isSearching;
        matches.View.Visible = !isSearching;
        title.Text = isSearching ? texts["ReplaySearchTitle"]
            : ShowsOwnList ? texts["ReplayOwnTitle"]
            : texts.Get("ReplayOtherTitle", ("name", GetPlayerName(listedId)));
        hint.Color = isServerAway && !isSearching ? Theme.Bad : Theme.Muted;
        // While searching, an empty field gives no hint. Otherwise an unreachable server goes
        // before an empty list.
        hint.Text = isSearching
            ? searchField.Text.Length > 0 && players.View.Content.Children.Count == 0 ? texts["ReplayNoPlayers"] : ""
            : isServerAway ? texts["LobbyUnreachable"]
            : isListEmpty ? texts["ReplayNoMatches"]
            : "";
        back.Text = texts[ShowsOwnList ? "Main Menu" : "MyReplay"];
        (action.Text, action.Icon) = isSearching ? (texts["ReplayPlayer"], Icons.Person)
            : matches.Selected is null ? (texts["Search"], Icons.Search)
            : (texts["Replay"], Icons.Play);
        action.Interactable = !isFetchingReplay && (!isSearching || players.Selected is not null);
    }
}
