using Varlo.Game.Shell;
using Varlo.Game.Widgets;

namespace Varlo.Game.Online;

/// <summary>Tells a player that the private table is gone; however it is closed, it leads to the lobby.</summary>
public sealed class TableLostPopup(Device device) : MessagePopup(device)
{
    public const string DialogName = "TableLostPopup";

    public static Dialog Create(Device device)
    {
        void ToLobby() => device.LeaveFor(SceneNames.Lobby);
        var dialog = new TableLostPopup(device).Build(
            DialogName, Ui.Primary(OkButton, device.Texts["AlertOk"], ToLobby));
        dialog.OnEscape = ToLobby;
        return dialog;
    }
}
