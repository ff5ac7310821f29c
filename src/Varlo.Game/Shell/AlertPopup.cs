using Varlo.Game.Widgets;
using Varlo.Platform.Controls;

namespace Varlo.Game.Shell;

/// <summary>A message and a button that closes it.</summary>
public sealed class AlertPopup : Popup
{
    public const string DialogName = "AlertPopup";
    public const string OkButton = "Ok";

    private readonly Label descriptionText = Ui.Paragraph("", "Description");
    private readonly Dialog dialog;

    private AlertPopup(Device device)
        : base(device)
    {
        dialog = new Dialog(
            DialogName, "", descriptionText, Ui.Gap(), Ui.Primary(OkButton, device.Texts["AlertOk"], Close));
        dialog.Attach(this);
    }

    public static Dialog Create(Device device) => new AlertPopup(device).dialog;

    public void SetTitle(string text) => dialog.Title.Text = text;

    public void SetDescription(string text) => descriptionText.Text = text;
}
