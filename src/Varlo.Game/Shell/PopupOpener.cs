using Varlo.Platform.Scenes;

namespace Varlo.Game.Shell;

/// <summary>Opens the one dialog that its scene keeps ready.</summary>
public sealed class PopupOpener(Func<Node> template) : Component
{
    public void OpenPopup() => Scene.Add(template());
}
