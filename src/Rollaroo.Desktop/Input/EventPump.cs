using System.Numerics;
using System.Runtime.InteropServices;
using Rollaroo.Engine;
using SDL;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Input;

/// <summary>
/// Drains SDL's event queue event by event each frame. A click presses and releases within one
/// frame often enough, so taps are taken from the press event itself, never from button state.
/// </summary>
internal sealed unsafe class EventPump
{
    private const byte LeftButton = 1;

    public bool QuitRequested { get; private set; }

    public bool FullscreenRequested { get; set; }

    /// <summary>The window lost its picture (exposed, resized, restored) and must be painted again.</summary>
    public bool RepaintRequested { get; set; }

    /// <summary>The renderer lost its textures' contents; the frame must be composed afresh.</summary>
    public bool RenderReset { get; set; }

    /// <summary>True when the last <see cref="Poll"/> met a click, a key or typed text: the answer to it should come at once.</summary>
    public bool InputThisFrame { get; private set; }

    public void Poll(World world, in CanvasMapping windowMapping)
    {
        InputThisFrame = false;
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            Handle(world, e, windowMapping);
        }
    }

    private void Handle(World world, in SDL_Event e, in CanvasMapping mapping)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                QuitRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
            case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                RepaintRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
            case SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET:
                RenderReset = true;
                RepaintRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == LeftButton:
                InputThisFrame = true;
                var point = new Vector2(e.button.x, e.button.y);
                if (mapping.IsOnCanvas(point))
                {
                    world.Input.EnqueueTap(mapping.ToCanvas(point));
                }

                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                InputThisFrame = true;
                OnKey(world, e.key);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                InputThisFrame = true;
                if (Marshal.PtrToStringUTF8((IntPtr)e.text.text) is { Length: > 0 } typed)
                {
                    world.Input.EnqueueText(typed);
                }

                break;
        }
    }

    private void OnKey(World world, in SDL_KeyboardEvent key)
    {
        if (key.key == SDL_Keycode.SDLK_F11)
        {
            FullscreenRequested |= !key.repeat;
            return;
        }

        if (KeyMap.FromSdl(key.key, key.mod) is not { } mapped || (key.repeat && !KeyMap.Repeats(mapped)))
        {
            return;
        }

        if (world.Input.FocusedField is not null && KeyMap.TypesText(mapped))
        {
            return;
        }

        world.Input.EnqueueKey(mapped);
    }
}
