/*
 * Asks for a table name and passes it to Launcher, which adds the private prefix and joins the
 * room or creates it.
 */
using Varlo.Game.Shell;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;

namespace Varlo.Game.Online;

/// <summary>The form that opens a private table by name, or joins the one that a friend has opened.</summary>
public sealed class CreateOwnTable(Device device, Launcher launcher, InputField tableName) : Popup(device)
{
    public const string DialogName = "CreateOwnTable";
    public const string NameField = "TableName";
    public const string CreateButton = "CreateTable";

    private const int LongestName = 24;

    public static Dialog Create(Device device, Launcher launcher)
    {
        var field = new InputField(NameField, device.Texts["OwnTableName"]) { MaxLength = LongestName };
        var form = new CreateOwnTable(device, launcher, field);
        var dialog = new Dialog(
            DialogName,
            device.Texts["LobbyFriends"],
            Ui.Paragraph(device.Texts["OwnTableText"]),
            field,
            Ui.Primary(CreateButton, device.Texts["OwnTableCreate"], form.onClickCreate));
        dialog.Attach(form);
        return dialog;
    }

    public void onClickCreate()
    {
        if (tableName.Text.Length == 0)
            return;

        // Without a connection the click only starts one. The form stays open with its text, and
        // the player clicks again once connected.
        if (!Device.Multiplayer.IsConnected)
        {
            launcher.Connect();
            return;
        }

        // Friends type the name separately, so case must not matter: "Table" and "TABLE" both lead
        // to "table". The invariant form keeps this the same whatever language a device is set to.
        launcher.UsePrivateTable(tableName.Text.ToLowerInvariant());
        Close();
    }

    protected override void OnStart() => Stage.Input.Focus(tableName);
}
