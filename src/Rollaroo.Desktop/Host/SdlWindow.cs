using Rollaroo.Desktop.Input;
using Rollaroo.Desktop.Rendering;
using SDL;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Host;

/// <summary>The game's one window, with SDL's GPU renderer on that path and none on the software path.</summary>
internal sealed unsafe class SdlWindow : IDisposable
{
    private SdlWindow(SDL_Window* window, SDL_Renderer* renderer, bool vsync)
    {
        Handle = window;
        Renderer = renderer;
        HasVsync = vsync;
    }

    public SDL_Window* Handle { get; }

    public bool HasVsync { get; }

    /// <summary>Null on the software path, which draws into the window's surface instead.</summary>
    public SDL_Renderer* Renderer { get; }

    public static SdlWindow Open(string title, RenderPath path, (int Width, int Height)? size = null)
    {
        if (path == RenderPath.Software)
        {
            // Otherwise SDL backs the window surface with a GL texture, loading the very GL stack this path avoids.
            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        }

        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            throw new HostException("SDL could not start its video: " + SDL_GetError());
        }

        SDL_Rect usable;
        if (!SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &usable))
        {
            usable = default;
        }

        var (width, height) = size ?? WindowSizing.Initial(usable.w, usable.h);
        var window = SDL_CreateWindow(title, width, height, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        if (window is null)
        {
            throw new HostException("Could not open the window: " + SDL_GetError());
        }

        SDL_SetWindowMinimumSize(window, WindowSizing.MinimumWidth, WindowSizing.MinimumHeight);
        SDL_StartTextInput(window);
        if (path == RenderPath.Software)
        {
            return new SdlWindow(window, null, vsync: false);
        }

        var renderer = SDL_CreateRenderer(window, (string?)null);
        if (renderer is null)
        {
            SDL_DestroyWindow(window);
            throw new HostException("Could not make a renderer: " + SDL_GetError());
        }

        bool vsync = SDL_SetRenderVSync(renderer, 1);
        return new SdlWindow(window, renderer, vsync);
    }

    /// <summary>The drawable size in pixels (larger than the window's units on a high-density screen).</summary>
    public (int Width, int Height) PixelSize()
    {
        int w, h;
        if (Renderer is null)
        {
            SDL_GetWindowSizeInPixels(Handle, &w, &h);
        }
        else
        {
            SDL_GetCurrentRenderOutputSize(Renderer, &w, &h);
        }

        return (w, h);
    }

    /// <summary>The canvas fitted to the window's own units, the ones mouse events and dumps use.</summary>
    public CanvasMapping WindowMapping()
    {
        int w, h;
        SDL_GetWindowSize(Handle, &w, &h);
        return CanvasMapping.ForWindow(w, h);
    }

    public void ToggleFullscreen()
    {
        bool fullscreen = (SDL_GetWindowFlags(Handle) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        SDL_SetWindowFullscreen(Handle, !fullscreen);
    }

    public void Dispose()
    {
        SDL_StopTextInput(Handle);
        if (Renderer is not null)
        {
            SDL_DestroyRenderer(Renderer);
        }

        SDL_DestroyWindow(Handle);
        SDL_Quit();
    }
}
