using Microsoft.Extensions.Logging;
using Rollaroo.Desktop.Input;
using Rollaroo.Engine;
using SDL;
using SkiaSharp;

namespace Rollaroo.Desktop.Rendering.Software;

/// <summary>
/// The CPU path for machines without a GPU: no SDL renderer and so no GL stack. The window's
/// surface keeps the last frame; each frame repaints only the pixels whose draws changed and
/// hands just those to the screen, so a bobbing pointer costs its own few pixels, not a window.
/// </summary>
internal sealed unsafe class SoftwarePresenter : IPresenter
{
    private readonly WindowSurface _surface;
    private readonly SoftwareImageCache _cache = new();
    private readonly SceneWalker _walker;
    private readonly SkiaCompositor _compositor = new();
    private readonly List<SKRectI> _changes = [];
    private readonly SKRegion _painted = new();
    private readonly SKRegion _unshown = new();
    private readonly List<DrawCommand> _shown = [];
    private CanvasMapping _mapping;
    private bool _whole = true;

    public SoftwarePresenter(SDL_Window* window, ILogger log)
    {
        _surface = new WindowSurface(window);
        _walker = new SceneWalker(_cache, log);
    }

    public string Name => "software (window surface)";

    public string FontFamily => _walker.FontFamily;

    public bool Draw(World world, in CanvasMapping mapping, int width, int height)
    {
        var draws = _walker.Walk(world, mapping);
        bool fresh = _surface.Begin();
        try
        {
            var window = new SKRectI(0, 0, _surface.Width, _surface.Height);
            _changes.Clear();
            if (fresh || _whole || mapping != _mapping)
            {
                _changes.Add(window);
            }
            else
            {
                DirtyRegion.Diff(_shown, draws, mapping, _changes);
            }

            _whole = false;
            _mapping = mapping;

            // The walker reuses its list, so the frame on screen is kept in a copy of our own.
            _shown.Clear();
            _shown.AddRange(draws);
            if (_changes.Count == 0)
            {
                return false;
            }

            _painted.SetEmpty();
            foreach (var rect in _changes)
            {
                _painted.Op(rect, SKRegionOperation.Union);
            }

            if (!_painted.Op(window, SKRegionOperation.Intersect))
            {
                return false;
            }

            _compositor.Paint(_surface.Canvas, _painted, draws, mapping);
            _unshown.Op(_painted, SKRegionOperation.Union);
            return true;
        }
        finally
        {
            _surface.End();
        }
    }

    public void Present()
    {
        if (_unshown.IsEmpty)
        {
            return;
        }

        _surface.Update(_unshown);
        _unshown.SetEmpty();
    }

    public void SavePng(string file) => _surface.SavePng(file);

    public byte[] CapturePng() => _surface.CapturePng();

    public void Invalidate() => _whole = true;

    public void Dispose()
    {
        _compositor.Dispose();
        _painted.Dispose();
        _unshown.Dispose();
        _surface.Dispose();
        _cache.Dispose();
        _walker.Dispose();
    }
}
