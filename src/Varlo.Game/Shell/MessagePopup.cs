using Varlo.Game.Widgets;
using Varlo.Platform.Controls;

namespace Varlo.Game.Shell;

/// <summary>A title, a description and one button.</summary>
public abstract class MessagePopup(Device device) : Popup(device)
{
    public const string OkButton = "Ok";

    private readonly Label descriptionText = Ui.Paragraph("", "Description");

    public void SetTitle(string text) => ((Dialog)Node).Title.Text = text;

    public void SetDescription(string text) => descriptionText.Text = text;

    /// <summary>Unless it is given another, the button closes the dialog.</summary>
    protected Dialog Build(string name, Button? button = null) =>
        new(name, "", descriptionText, Ui.Gap(), button ?? Ui.Primary(OkButton, Device.Texts["AlertOk"], Close))
        {
            Components = [this],
        };
}
