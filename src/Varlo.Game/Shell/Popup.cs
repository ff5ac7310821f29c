using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Shell;

/// <summary>The base of screens that open dialogs, and of the dialogs themselves.</summary>
public abstract class Popup(Device device) : Component
{
    protected Device Device => device;

    /// <summary>Shows a dialog over the scene, and over any dialog that is already open.</summary>
    public void OpenPopup(Node dialog) => Scene.Add(dialog);

    /// <summary>Shows a dialog and hands its component over to be filled.</summary>
    public void OpenPopup<T>(Node dialog, Action<T> onOpened)
        where T : Popup
    {
        OpenPopup(dialog);
        onOpened(dialog.Components.OfType<T>().Single());
    }

    /// <summary>Opens a message dialog with texts that are already translated.</summary>
    public void ShowAlert(string title, string description) =>
        ShowMessage(AlertPopup.Create(device), title, description);

    /// <summary>Closes the dialog that this component belongs to; its darkening goes with it.</summary>
    public void Close() => Node.Enclosing<Modal>()?.Destroy();

    protected void ShowMessage(Node dialog, string title, string description) =>
        OpenPopup<MessagePopup>(dialog, message =>
        {
            message.SetTitle(title);
            message.SetDescription(description);
        });
}
