/*
 * Creates an account from a name, an email address and a password typed twice. AccountForm runs
 * CheckFields on submit and calls Send only if no field is marked. A success does not log the
 * player in: it opens the login dialog in place of this one, while a refusal leaves the form open
 * for another try.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Varlo.Game.Widgets;

namespace Varlo.Game.Shell.Accounts;

public sealed partial class RegistrationPopup : AccountForm
{
    public const string DialogName = "RegistrationPopup";
    public const string EmailField = "Email";
    public const string ConfirmationField = "PasswordConfirmation";
    public const string LoginButton = "ToLogin";

    private const string AccountCreated = "Account Created";

    private readonly FormField email;
    private readonly FormField confirmation;

    private RegistrationPopup(Device device)
        : base(device, "AccountRegister")
    {
        email = new FormField(EmailField, device.Texts["AccountEmail"]);
        confirmation = new FormField(ConfirmationField, device.Texts["AccountPasswordAgain"], isSecret: true);
    }

    public static Dialog Create(Device device)
    {
        var form = new RegistrationPopup(device);
        return new Dialog(
            DialogName,
            device.Texts["RegistrationTitle"],
            form.Username.Input,
            form.email.Input,
            form.Password.Input,
            form.confirmation.Input,
            Ui.Gap(),
            form.Submit,
            Ui.Secondary(LoginButton, device.Texts["RegistrationToLogin"], form.OnLoginButtonPressed))
        {
            Components = [form],
        };
    }

    public static bool IsValidEmail(string email) => EmailAddress().IsMatch(email);

    protected override bool CheckFields()
    {
        // Replaces the base check rather than calling it, since there are two more fields to mark.
        Username.RequireText(InvalidUsername);
        email.Require(IsValidEmail(email.Value), "Please enter a valid email");
        Password.RequireText(InvalidPassword);
        confirmation.RequireText(InvalidPassword);
        // Comes after the check for text because a field keeps its first message: an empty
        // confirmation still says that a valid password is needed, while "abc" against "abd" gets
        // this message. Both values are compared without surrounding spaces.
        confirmation.Require(confirmation.Value == Password.Value, "Your passwords do not match");
        return !Username.HasError && !email.HasError && !Password.HasError && !confirmation.HasError;
    }

    protected override async Task Send()
    {
        var response = await Client.RegisterAsync(email.Value, Username.Value, Password.Value, DestroyToken);
        if (!response.IsOk)
        {
            ShowRefusal(response.Error);
            return;
        }

        OnLoginButtonPressed();
        // The text is told whether a forum address is configured, so that its wording can depend
        // on it.
        ShowAlert(
            Device.Texts["AccountCreatedTitle"],
            Device.Texts.Get("AccountCreatedText", ("forum", Device.Addresses.Forum.Length > 0)));
        Device.Log.LogInformation(AccountCreated);
    }

    private void OnLoginButtonPressed()
    {
        OpenPopup(LoginPopup.Create(Device));
        Close();
    }

    [GeneratedRegex(
        """^(?!\.)("([^"\r\\]|\\["\r\\])*"|([-a-z0-9!#$%&'*+/=?^_`{|}~]|(?<!\.)\.)*)(?<!\.)@[a-z0-9][\w\.-]*[a-z0-9]\.[a-z][a-z\.]*[a-z]$""",
        RegexOptions.IgnoreCase)]
    private static partial Regex EmailAddress();
}
