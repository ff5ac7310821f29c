using Microsoft.Extensions.Logging;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using Varlo.Rooms;
using Varlo.Rules;

namespace Varlo.Game.Online;

/// <summary>Who plays with whom: the host's choice at a private table, and the seats of every online table.</summary>
public sealed class ChooseTeammate(Device device, Dropdown dropdown) : Component
{
    public const string DialogName = "ChooseTeammate";
    public const string DropdownName = "Dropdown";
    public const string PlayButton = "PlayWithTeammate";

    public static Dialog Create(Device device)
    {
        var dropdown = new Dropdown(DropdownName);
        var choice = new ChooseTeammate(device, dropdown);
        var dialog = new Dialog(
            DialogName,
            device.Texts["PartnerTitle"],
            Ui.Paragraph(device.Texts["PartnerText"]),
            dropdown,
            Ui.Primary(PlayButton, device.Texts["PartnerPlay"], choice.OnClickPlay));
        dialog.Attach(choice);
        return dialog;
    }

    /// <summary>
    /// Seats the room's players, with computer players on the empty seats. Where that cannot be done, it gives null and
    /// the app is on its way to the main menu.
    /// </summary>
    public static List<Player>? createTeams(Device device, bool privateTable)
    {
        var seats = Seating.Gather(device.Multiplayer.Room?.Players ?? []) is { } players
            ? Arrange(device, players, privateTable)
            : null;
        if (seats is null)
        {
            device.Log.LogError("Not enough players for a multiplayer game");
            device.LeaveFor(SceneNames.MainMenu);
        }

        return seats;
    }

    /// <summary>Offers these players as partners, keeping the choice if it is still among them.</summary>
    public void AddPlayers(IEnumerable<string> players)
    {
        var chosen = dropdown.Text;
        List<string> others = [.. players.Where(name => name != device.Multiplayer.LocalPlayer.NickName)];
        dropdown.Options = others;
        dropdown.Value = Math.Max(0, others.IndexOf(chosen));
    }

    public void OnClickPlay()
    {
        if (dropdown.Options.Count == 0)
            return;

        device.Settings.SetString(SettingKeys.MasterTeammate, dropdown.Text);
        var gameID = OnlineRooms.NewGameId(device, RoomNames.PrivatePrefix);

        // The room keeps it for a guest whose line is down just now, who hears it on coming back. It names the guests
        // whom the table waits for.
        var client = device.Multiplayer;
        var guests = (client.Room?.ActivePlayers ?? []).Where(player => player != client.LocalPlayer)
            .Select(player => player.UserID).Take(Limits.Arguments - 1);
        client.Call(RoomCalls.StartGameFromMasterclient, CallTarget.AllBuffered, [gameID, .. guests]);
    }

    private static List<Player>? Arrange(Device device, List<Player> players, bool privateTable)
    {
        var lastSeating = device.Settings.GetString(SettingKeys.RevengeTeams);
        if (lastSeating.Length > 0 && !device.singleplayerMode)
            return Seating.AsBefore(players, lastSeating.Split('_'));
        if (!privateTable)
            return Seating.WithDrawnPartner(players, (float)device.Random.NextDouble());

        var partner = device.Settings.GetString(SettingKeys.MasterTeammate);
        device.Settings.SetString(SettingKeys.MasterTeammate, "");
        return Seating.WithChosenPartner(players, device.Multiplayer.LocalPlayer.NickName, partner);
    }
}
