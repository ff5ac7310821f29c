using Varlo.Game.Widgets;

namespace Varlo.Game.Shell.Accounts;

/// <summary>Says that the app is too old for online play, and leads to the newest one if it has a page.</summary>
public sealed class ToOldVersion(Device device) : MessagePopup(device)
{
    public const string DialogName = "ToOldVersion";
    public const string StoreButton = "NewestVersion";

    public static Dialog Create(Device device)
    {
        var notice = new ToOldVersion(device);
        var toStore = device.Addresses.StorePage.Length > 0
            ? Ui.Primary(StoreButton, device.Texts["NewestVersion"], notice.OnClickNewestVerion)
            : null;
        return notice.Build(DialogName, toStore);
    }

    private void OnClickNewestVerion() => Device.Phone.OpenLink(Device.Addresses.StorePage);
}
