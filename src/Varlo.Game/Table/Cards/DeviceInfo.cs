using System.Drawing;
using Varlo.Platform.Scenes;

namespace Varlo.Game.Table;

/// <summary>The screen's shape and its unsafe strips, in the frame that is 2000 units high.</summary>
public sealed class DeviceInfo
{
    public float DeviceRatio { get; private set; }

    public float ViewPortLeft => Screen.CenterX - Screen.CenterY / DeviceRatio;

    public float ViewPortRight => Screen.CenterX + Screen.CenterY / DeviceRatio;

    public float SafeareaTopMargin { get; private set; }

    public float SafeareaBottomMargin { get; private set; }

    public float SafeareaHeight => Screen.Height - SafeareaBottomMargin - SafeareaTopMargin;

    /// <summary>Measures a screen whose safe area is given from its lower left corner, both in the same unit.</summary>
    public static DeviceInfo initalize(SizeF screen, RectangleF safeArea) => new()
    {
        DeviceRatio = screen.Height / screen.Width,
        SafeareaTopMargin = (screen.Height - (safeArea.Y + safeArea.Height)) * Screen.Height / screen.Height,
        SafeareaBottomMargin = safeArea.Y * Screen.Height / screen.Height,
    };

    /// <summary>The game's screen keeps its shape whatever the window does, and nothing reaches into it.</summary>
    public static DeviceInfo initalize() =>
        initalize(new SizeF(Screen.Width, Screen.Height), new RectangleF(0, 0, Screen.Width, Screen.Height));
}
