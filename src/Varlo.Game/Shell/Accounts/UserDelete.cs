/*
 * Asks for a name and password and has the server delete that account. AccountForm checks that
 * both fields hold text before it calls Send, which leaves for the main menu on success and shows
 * the refusal otherwise.
 */
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;

namespace Varlo.Game.Shell.Accounts;

/// <summary>Deletes an account for good. Enter does not press its button.</summary>
public sealed class UserDelete : AccountForm
{
    public const string DialogName = "UserDelete";

    private UserDelete(Device device)
        : base(device, "DeleteConfirm")
    {
        // Overrides the primary style that the base constructor has just given the button.
        Submit.Style = ButtonStyle.Danger;
    }

    public static Dialog Create(Device device)
    {
        var form = new UserDelete(device);
        return new Dialog(
            DialogName,
            device.Texts["DeleteTitle"],
            Ui.Paragraph(device.Texts["DeleteWarning"]),
            Ui.Gap(),
            form.Username.Input,
            form.Password.Input,
            Ui.Gap(),
            form.Submit)
        {
            Components = [form],
        };
    }

    protected override async Task Send()
    {
        // The typed name and password choose the account; the stored login plays no part in the
        // request.
        var response = await Client.DeleteUser(Username.Value, Password.Value, DestroyToken);
        if (response.IsOk)
            Device.LeaveFor(SceneNames.MainMenu);
        else
            ShowRefusal(response.Error);
    }
}
