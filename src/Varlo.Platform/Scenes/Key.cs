namespace Varlo.Platform.Scenes;

/// <summary>
/// The keys that mean something to a control; the host turns its system's shortcuts into the last four.
/// </summary>
public enum Key
{
    Tab,
    Enter,
    Escape,
    Space,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    SelectAll,
    Copy,
    Cut,
    Paste,
}

public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>The clipboard of an app without a window.</summary>
internal sealed class PrivateClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
