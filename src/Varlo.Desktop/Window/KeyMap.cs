/*
 * Translates SDL key codes into the stage's keys, with the shortcut letters depending on the
 * modifiers held.
 */
using SDL;
using Varlo.Platform.Scenes;
using static SDL.SDL_Keycode;

namespace Varlo.Desktop.Window;

internal static class KeyMap
{
    /// <summary>
    /// Null means that the key is no command, and WindowInput then ignores its key event. A plain A
    /// gives null and arrives as text input instead, while Ctrl+A gives SelectAll; on macOS the
    /// Command key takes the place of Ctrl.
    /// </summary>
    public static Key? Of(SDL_Keycode key, SDL_Keymod modifiers) => key switch
    {
        SDLK_TAB => Key.Tab,
        SDLK_RETURN or SDLK_KP_ENTER => Key.Enter,
        SDLK_ESCAPE => Key.Escape,
        SDLK_SPACE => Key.Space,
        SDLK_BACKSPACE => Key.Backspace,
        SDLK_DELETE => Key.Delete,
        SDLK_LEFT => Key.Left,
        SDLK_RIGHT => Key.Right,
        SDLK_UP => Key.Up,
        SDLK_DOWN => Key.Down,
        SDLK_HOME => Key.Home,
        SDLK_END => Key.End,
        SDLK_A when IsShortcut(modifiers) => Key.SelectAll,
        SDLK_C when IsShortcut(modifiers) => Key.Copy,
        SDLK_X when IsShortcut(modifiers) => Key.Cut,
        SDLK_V when IsShortcut(modifiers) => Key.Paste,
        _ => null,
    };

    // Some keyboards type letters with AltGr, which arrives as Ctrl and Alt together.
    private static bool IsShortcut(SDL_Keymod modifiers) =>
        (modifiers & (OperatingSystem.IsMacOS() ? SDL_Keymod.SDL_KMOD_GUI : SDL_Keymod.SDL_KMOD_CTRL)) != 0
        && (modifiers & SDL_Keymod.SDL_KMOD_ALT) == 0;
}
