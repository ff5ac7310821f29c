using Varlo.Platform.Controls;
using VarloServer;

namespace Varlo.Game.Shell.Accounts;

/// <summary>
/// What the login, registration and deletion dialogs share: a name, a password and one call to the server.
/// </summary>
public abstract class AccountForm : Popup
{
    public const string UsernameField = "Username";
    public const string PasswordField = "Password";
    public const string SubmitButton = "Submit";

    protected const string InvalidUsername = "Please enter a valid username";
    protected const string InvalidPassword = "Please enter a valid password";

    protected AccountForm(Device device, string submitKey)
        : base(device)
    {
        Client = new Client(device);
        Username = new FormField(UsernameField, device.Texts["AccountUsername"]);
        Password = new FormField(PasswordField, device.Texts["AccountPassword"], isSecret: true);
        Submit = new Button(SubmitButton, device.Texts[submitKey], OnSubmitPressed) { Style = ButtonStyle.Primary };
    }

    protected Client Client { get; }

    protected FormField Username { get; }

    protected FormField Password { get; }

    protected Button Submit { get; }

    protected override void OnStart() => Stage.Input.Focus(Username.Input);

    /// <summary>Marks every field that is wrong, and tells whether none is.</summary>
    protected virtual bool CheckFields()
    {
        Username.RequireText(Device.Texts[InvalidUsername]);
        Password.RequireText(Device.Texts[InvalidPassword]);
        return !Username.HasError && !Password.HasError;
    }

    protected abstract Task Send();

    protected void ShowRefusal(ErrorResponse error, float minVersion = 0)
    {
        var (title, detail) = error.Translate(Device.Texts, minVersion);
        ShowAlert(title, detail);
    }

    private async Task OnSubmitPressed()
    {
        if (!CheckFields())
            return;

        // A second request would be refused because the first succeeded.
        Submit.Interactable = false;
        await Send();
        Submit.Interactable = true;
    }
}
