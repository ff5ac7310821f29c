/*
 * Shows the measured ping with an explanation and a way back to the main menu, and sends the same
 * reading to the server. Build attaches the component and lays out the screen around it; the
 * report then runs from OnStart without holding up the button.
 */
using Microsoft.Extensions.Logging;
using Varlo.Game.Assets;
using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Online;

/// <summary>Tells a player whose line is too slow for a table, and reports it to the server.</summary>
public sealed class ToSlowConnection(Device device) : Component
{
    public const string MenuButton = "ToMenu";

    private const string ReportPath = "to_slow_connection.php";
    private const float IconSize = 220;

    public static void Build(Scene scene, Device device)
    {
        // Attached first, because the button and the escape key both need this instance's
        // OnClickMenu.
        var screen = scene.Attach(new ToSlowConnection(device));
        var texts = device.Texts;
        scene.AddHead(texts["SlowTitle"]);
        scene.Add(Ui.Section(
            new Sprite(picture: Icons.Globe) { Tint = Theme.Bad, Height = IconSize },
            Ui.Heading($"{device.Multiplayer.Heartbeat.BestRegionPingMs} ms"),
            Ui.Paragraph(texts["SlowText"])).At(Screen.CenterX, 1100));
        scene.AddFoot(Ui.Primary(MenuButton, texts["LeaveResults"], screen.OnClickMenu));
        scene.OnEscape = screen.OnClickMenu;
    }

    public void OnClickMenu() => device.LeaveFor(SceneNames.MainMenu);

    protected override void OnStart() => Loop.Start(Report);

    private async Task Report()
    {
        var line = device.Multiplayer.Heartbeat;
        var user = device.Settings.GetString(SettingKeys.UserName);
        var reply = await device.Web.Get(
            ReportPath, [("user", user), ("ping", $"{line.BestRegionPingMs}"), ("server", line.Region)]);
        // A failed report is logged and goes no further: there is no second try, and the screen
        // stays as it is.
        if (!reply.IsSuccess)
            device.Log.LogError("Error reading '{Path}': {Error}", ReportPath, reply.Error);
    }
}
