using Varlo.Game.Widgets;
using Varlo.Platform.Controls;

namespace Varlo.Game.Shell.Accounts;

/// <summary>Says that the app is too old for online play, and leads to the newest one if there is a page for it.</summary>
public sealed class ToOldVersion : Popup
{
    public const string DialogName = "ToOldVersion";
    public const string StoreButton = "NewestVersion";

    private readonly Label descriptionText = Ui.Paragraph("", "Description");
    private readonly Dialog dialog;

    private ToOldVersion(Device device)
        : base(device)
    {
        var button = device.Addresses.StorePage.Length > 0
            ? Ui.Primary(StoreButton, device.Texts["NewestVersion"], OnClickNewestVerion)
            : Ui.Primary(AlertPopup.OkButton, device.Texts["AlertOk"], Close);
        dialog = new Dialog(DialogName, "", descriptionText, Ui.Gap(), button) { Components = [this] };
    }

    public static Dialog Create(Device device) => new ToOldVersion(device).dialog;

    public void SetTitle(string text) => dialog.Title.Text = text;

    public void SetDescription(string text) => descriptionText.Text = text;

    private void OnClickNewestVerion() => Device.Phone.OpenLink(Device.Addresses.StorePage);
}
