using Varlo.Game.Widgets;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Shell;

/// <summary>A spinner over the darkened screen, which takes no input until it is removed.</summary>
public static class LoadingPopup
{
    public const string Name = "LoadingPopup(Clone)";

    public static Modal Create(Device device) =>
        new(Name) { Children = [new LoadingAnimation(), new Label(text: device.Texts["LoadingHint"]) { Y = -160 }] };

    public static void Remove(Scene scene) => scene.Find(Name)?.Destroy();
}
