using Microsoft.Extensions.Logging;
using Rollaroo.Desktop.Input;
using Rollaroo.Engine;
using SDL;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Rendering;

/// <summary>
/// The GPU path: draws become textures on SDL's renderer, the still part of the frame is kept in a
/// texture, and each changed frame is copied to the back buffer and presented.
/// </summary>
internal sealed unsafe class GpuPresenter : IPresenter
{
    private readonly SDL_Renderer* _renderer;
    private readonly TextureCache _cache;
    private readonly SceneWalker _walker;
    private readonly RetainedFrame _frame;

    public GpuPresenter(SDL_Renderer* renderer, ILogger log)
    {
        _renderer = renderer;
        _cache = new TextureCache(renderer);
        _walker = new SceneWalker(_cache, log);
        _frame = new RetainedFrame(renderer);
    }

    public string Name => SDL_GetRendererName(_renderer) ?? "?";

    public string FontFamily => _walker.FontFamily;

    public bool Draw(World world, in CanvasMapping mapping, int width, int height) =>
        _frame.Update(_walker.Walk(world, mapping), mapping, width, height);

    public void Present()
    {
        _frame.Blit();
        SDL_RenderPresent(_renderer);
    }

    public void SavePng(string file)
    {
        _frame.Blit();
        FrameCapture.SavePng(_renderer, file);
    }

    public byte[] CapturePng()
    {
        _frame.Blit();
        return FrameCapture.ReadPng(_renderer);
    }

    public void Invalidate() => _frame.Invalidate();

    public void Dispose()
    {
        _frame.Dispose();
        _cache.Dispose();
        _walker.Dispose();
    }
}
