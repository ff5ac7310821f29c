using Varlo.Game.Assets;
using Varlo.Game.Shell;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;

namespace Varlo.Game.Table;

/// <summary>The dialog in which the player describes a problem.</summary>
public sealed class SendReport : Popup
{
    public const string TextField = "ReportText";
    public const string Category = "ReportCategory";

    private static readonly string[] Categories =
        ["ReportStuck", "ReportRules", "ReportComputer", "ReportConnection", "ReportOther"];

    private readonly Func<string, string, Task> send;
    private readonly InputField textfield;
    private readonly Dropdown categorie;

    private SendReport(Device device, Func<string, string, Task> send)
        : base(device)
    {
        this.send = send;
        textfield = new InputField(TextField, device.Texts["ReportPlaceholder"]) { Height = 360 };
        categorie = new Dropdown(Category, [.. Categories.Select(key => device.Texts[key])]);
    }

    /// <param name="send">Is given the description and the category.</param>
    public static Dialog Create(Device device, Func<string, string, Task> send)
    {
        var (report, texts) = (new SendReport(device, send), device.Texts);
        var button = Ui.Primary(TableObjects.SendReport, texts["ReportSend"], report.onClickSendReport);
        button.Icon = Icons.Send;
        var dialog = new Dialog(
            TableObjects.ReportDialog,
            texts["MenuReport"],
            [report.categorie, report.textfield, Ui.Note(texts["ReportNote"]), button]);
        dialog.Attach(report);
        return dialog;
    }

    // Closed first, so that a slow connection neither keeps the player from the table nor invites a second report.
    private Task onClickSendReport()
    {
        Close();
        return send(textfield.Text, categorie.Text);
    }
}
