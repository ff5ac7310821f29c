/*
 * Translates SDL events into calls on the stage's input, with positions converted from window
 * points to the game's screen. FramePump passes events to Handle and then calls FollowStage once
 * per frame, after the game's step, so that cursor and text input match what is now hovered and
 * focused. It also serves as the stage's clipboard.
 */
using SDL;
using Varlo.Platform.Controls;
using Varlo.Platform.Scenes;
using static SDL.SDL3;
using static SDL.SDL_EventType;

namespace Varlo.Desktop.Window;

/// <summary>
/// Hands mouse, touch, keyboard and input method to the stage. The first finger arrives as the mouse.
/// </summary>
internal sealed unsafe class WindowInput(GameWindow window, StageInput input) : IClipboard
{
    private readonly SDL_Cursor* hand = SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER);
    private readonly SDL_Cursor* beam = SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_TEXT);
    /// <summary>
    /// The field that text input was last started for; null while none has focus.
    /// </summary>
    private InputField? typingInto;
    /// <summary>
    /// Fingers now down, including the first, which reaches the stage through the mouse events.
    /// </summary>
    private int fingers;

    string IClipboard.Text
    {
        get => SDL_GetClipboardText() ?? "";
        set => SDL_SetClipboardText(value);
    }

    public void Handle(in SDL_Event happened)
    {
        switch (happened.Type)
        {
            case SDL_EVENT_MOUSE_MOTION:
                input.PointerMove(window.ToScreen(happened.motion.x, happened.motion.y));
                break;
            case SDL_EVENT_MOUSE_BUTTON_DOWN when happened.button.Button == SDLButton.SDL_BUTTON_LEFT:
                input.PointerDown(window.ToScreen(happened.button.x, happened.button.y));
                break;
            case SDL_EVENT_MOUSE_BUTTON_UP when happened.button.Button == SDLButton.SDL_BUTTON_LEFT:
                input.PointerUp(window.ToScreen(happened.button.x, happened.button.y));
                // A lifted finger leaves no pointer behind, so nothing may stay hovered as it
                // would under a real mouse.
                if (happened.button.which == SDL_TOUCH_MOUSEID)
                    input.PointerLost();
                break;
            case SDL_EVENT_WINDOW_MOUSE_LEAVE:
                input.PointerLost();
                break;
            case SDL_EVENT_MOUSE_WHEEL:
                input.Wheel(window.ToScreen(happened.wheel.mouse_x, happened.wheel.mouse_y), happened.wheel.y);
                break;
            case SDL_EVENT_FINGER_DOWN:
                // The first finger is only counted, as its mouse event already presses; passing it
                // on here would press twice. The second is sent with the number 2.
                if (++fingers > 1)
                {
                    var (finger, points) = (happened.tfinger, window.Points);
                    // Finger positions are fractions of the window: 0.5 across a width of 450
                    // points is 225.
                    input.PointerDown(window.ToScreen(finger.x * points.Width, finger.y * points.Height), fingers);
                }
                break;
            case SDL_EVENT_FINGER_UP or SDL_EVENT_FINGER_CANCELED:
                // Stays at zero if a finger is lifted whose press was not counted.
                fingers = Math.Max(0, fingers - 1);
                break;
            case SDL_EVENT_KEY_DOWN when KeyMap.Of(happened.key.key, happened.key.mod) is { } key:
                // Holding Enter, Space or Escape acts once, while keys such as Backspace and the
                // arrows repeat.
                if (!happened.key.repeat || key is not (Key.Enter or Key.Space or Key.Escape))
                    input.PressKey(key, shift: (happened.key.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0);
                break;
            case SDL_EVENT_TEXT_INPUT:
                input.Type(happened.text.GetText() ?? "");
                break;
            case SDL_EVENT_TEXT_EDITING:
                input.Compose(happened.edit.GetText() ?? "");
                break;
        }
    }

    /// <summary>Shapes the pointer for what is under it, and keeps the input method at the focused field.</summary>
    public void FollowStage()
    {
        // Hidden controls get the default cursor, and so do buttons and the like that cannot be
        // used at the moment.
        var cursor = input.Hovered switch
        {
            InputField { IsShown: true } => beam,
            { IsShown: true, Interactable: true } and (Button or Toggle or Slider or Dropdown) => hand,
            _ => SDL_GetDefaultCursor(),
        };
        if (cursor != SDL_GetCursor())
            SDL_SetCursor(cursor);

        var field = input.Focused as InputField;
        // Restarting text input each frame would interrupt a composition, so it happens only when
        // the focus moves to or from a field.
        if (field == typingInto)
            return;

        typingInto = field;
        // Also runs when going from one field to another, so the new field's area and type take
        // effect.
        SDL_StopTextInput(window.Handle);
        if (field is not null)
            StartTyping(field);
    }

    private void StartTyping(InputField field)
    {
        var size = field.Size * window.Points.Scale;
        // ScreenPosition is the field's centre: with a centre of (200, 300) and a size of 100 x 40
        // points, the corner is (150, 280).
        var corner = window.Points.ToPixel(field.ScreenPosition) - size / 2;
        var area = new SDL_Rect { x = (int)corner.X, y = (int)corner.Y, w = (int)size.X, h = (int)size.Y };
        SDL_SetTextInputArea(window.Handle, &area, 0);

        var options = SDL_CreateProperties();
        // A masked field tells the input method that a password is being typed.
        var kind = field.Masked
            ? SDL_TextInputType.SDL_TEXTINPUT_TYPE_TEXT_PASSWORD_HIDDEN
            : SDL_TextInputType.SDL_TEXTINPUT_TYPE_TEXT;
        SDL_SetNumberProperty(options, SDL_PROP_TEXTINPUT_TYPE_NUMBER, (long)kind);
        SDL_StartTextInputWithProperties(window.Handle, options);
        SDL_DestroyProperties(options);
    }
}
