using Varlo.Game.Widgets;

namespace Varlo.Game.Shell;

/// <summary>A message and a button that closes it.</summary>
public sealed class AlertPopup(Device device) : MessagePopup(device)
{
    public const string DialogName = "AlertPopup";

    public static Dialog Create(Device device) => new AlertPopup(device).Build(DialogName);
}
