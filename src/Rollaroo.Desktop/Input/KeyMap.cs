using SDL;
using Rollaroo.Engine;

namespace Rollaroo.Desktop.Input;

/// <summary>The keyboard keys the game hears, by SDL key code.</summary>
internal static class KeyMap
{
    public static Key? FromSdl(SDL_Keycode key, SDL_Keymod modifiers = SDL_Keymod.SDL_KMOD_NONE) => key switch
    {
        SDL_Keycode.SDLK_TAB => (modifiers & SDL_Keymod.SDL_KMOD_SHIFT) != 0 ? Key.BackTab : Key.Tab,
        SDL_Keycode.SDLK_UP => Key.Up,
        SDL_Keycode.SDLK_DOWN => Key.Down,
        SDL_Keycode.SDLK_LEFT => Key.Left,
        SDL_Keycode.SDLK_RIGHT => Key.Right,
        SDL_Keycode.SDLK_ESCAPE or SDL_Keycode.SDLK_AC_BACK => Key.Back,
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
        SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
        SDL_Keycode.SDLK_1 or SDL_Keycode.SDLK_KP_1 => Key.Digit1,
        SDL_Keycode.SDLK_2 or SDL_Keycode.SDLK_KP_2 => Key.Digit2,
        SDL_Keycode.SDLK_3 or SDL_Keycode.SDLK_KP_3 => Key.Digit3,
        SDL_Keycode.SDLK_4 or SDL_Keycode.SDLK_KP_4 => Key.Digit4,
        _ => null,
    };

    /// <summary>Keys held down repeat: erasing and moving the focus.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Tab or Key.BackTab or Key.Up or Key.Down or Key.Left or Key.Right;

    /// <summary>Keys that also type a character: while a field has focus they belong to it, not to the game.</summary>
    public static bool TypesText(Key key) => key is Key.Space or Key.Digit1 or Key.Digit2 or Key.Digit3 or Key.Digit4;
}
