using Varlo.Game.Shell;
using Varlo.Game.Widgets;

namespace Varlo.Game.Online;

/// <summary>Tells a player that the private table is gone, and takes them back to the lobby.</summary>
public sealed class TableLostPopup(Device device) : MessagePopup(device)
{
    public const string DialogName = "TableLostPopup";

    public static Dialog Create(Device device)
    {
        var popup = new TableLostPopup(device);
        return popup.Build(
            DialogName, Ui.Primary(OkButton, device.Texts["AlertOk"], () => device.LeaveFor(SceneNames.Lobby)));
    }
}
