/*
 * Logs a player in and leads to the lobby, or hands over to the registration dialog. Create lays
 * out the fields that AccountForm made and adds the form as the dialog's component. On submit the
 * base checks the fields, and calls Send only if both hold text.
 */
using Varlo.Game.Records;
using Varlo.Game.Widgets;

namespace Varlo.Game.Shell.Accounts;

public sealed class LoginPopup : AccountForm
{
    public const string DialogName = "LoginPopup";
    public const string RegistrationButton = "ToRegistration";

    /// <summary>
    /// With 3 played rounds the player gets an alert, with 4 the registration opens.
    /// </summary>
    private const int RoundsBeforeRegistration = 4;

    private LoginPopup(Device device)
        : base(device, "AccountLogin")
    {
    }

    public static Dialog Create(Device device)
    {
        var login = new LoginPopup(device);
        return new Dialog(
            DialogName,
            device.Texts["LoginTitle"],
            login.Username.Input,
            login.Password.Input,
            Ui.Gap(),
            login.Submit,
            Ui.Note(device.Texts["LoginNoAccount"]),
            Ui.Secondary(RegistrationButton, device.Texts["AccountRegister"], login.OnRegistrationButtonPressed))
        {
            Components = [login],
        };
    }

    protected override async Task Send()
    {
        // A refusal for an old version comes after the client has stored the token and account, so
        // a failed response does not mean that nothing was saved.
        var response = await Client.LoginAsync(Username.Value, Password.Value, DestroyToken);
        if (response.IsOk)
            Device.LeaveFor(SceneNames.Lobby);
        else
            ShowRefusal(response.Error, response.MinVersion);
    }

    private void OnRegistrationButtonPressed()
    {
        if (new Database(Device).CountPlayedRounds() < RoundsBeforeRegistration)
            ShowAlert(Device.Texts["NeedOneGameTitle"], Device.Texts["NeedOneGameText"]);
        else
            OpenPopup(RegistrationPopup.Create(Device));
        Close();
    }
}
