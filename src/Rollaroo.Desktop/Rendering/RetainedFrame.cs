using System.Numerics;
using Rollaroo.Desktop.Input;
using SDL;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Rendering;

/// <summary>
/// Keeps what was drawn. The draws that stayed the same from the start of the list (the backdrop,
/// the board) are composed once into a base texture; a frame then costs one copy of the base plus
/// the few draws after it that move. A frame whose draws all match the last one's is not painted
/// at all: the window still shows it.
/// </summary>
internal sealed unsafe class RetainedFrame : IDisposable
{
    private readonly SDL_Renderer* _renderer;
    private readonly RadialFill _radial = new();
    private readonly List<DrawCommand> _shown = [];
    private SDL_Texture* _base;
    private int _baseCount;
    private int _width;
    private int _height;
    private CanvasMapping _mapping;
    private bool _stale = true;

    public RetainedFrame(SDL_Renderer* renderer) => _renderer = renderer;

    /// <summary>The renderer lost its targets (a device reset): compose the next frame afresh.</summary>
    public void Invalidate() => _stale = true;

    /// <summary>Takes this frame's draws; true when the picture differs from the one on screen.</summary>
    public bool Update(List<DrawCommand> draws, in CanvasMapping mapping, int width, int height)
    {
        if (width != _width || height != _height || _base is null)
        {
            MakeBase(width, height);
        }

        bool fresh = _stale || mapping != _mapping;
        int same = fresh ? 0 : SamePrefix(draws, _shown);
        if (!fresh && same == draws.Count && same == _shown.Count)
        {
            return false;
        }

        // Grow the base over draws that held still, shrink it when one of its own draws changed.
        if (fresh || same != _baseCount)
        {
            _mapping = mapping;
            ComposeBase(draws, fresh ? draws.Count : same);
            _stale = false;
        }

        _shown.Clear();
        _shown.AddRange(draws);
        return true;
    }

    /// <summary>Paints the kept picture into the window's back buffer, ready to present or read back.</summary>
    public void Blit()
    {
        SDL_RenderTexture(_renderer, _base, null, null);
        if (_baseCount < _shown.Count)
        {
            ClipToCanvas(_mapping);
            for (int i = _baseCount; i < _shown.Count; i++)
            {
                Execute(_shown[i], _mapping);
            }

            SDL_SetRenderClipRect(_renderer, null);
        }
    }

    public void Dispose()
    {
        if (_base is not null)
        {
            SDL_DestroyTexture(_base);
        }
    }

    private static int SamePrefix(List<DrawCommand> a, List<DrawCommand> b)
    {
        int count = Math.Min(a.Count, b.Count);
        for (int i = 0; i < count; i++)
        {
            if (!a[i].Equals(b[i]))
            {
                return i;
            }
        }

        return count;
    }

    private void MakeBase(int width, int height)
    {
        if (_base is not null)
        {
            SDL_DestroyTexture(_base);
        }

        _base = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, Math.Max(1, width), Math.Max(1, height));
        if (_base is null)
        {
            throw new InvalidOperationException("Could not make the frame texture: " + SDL_GetError());
        }

        SDL_SetTextureBlendMode(_base, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_SetTextureScaleMode(_base, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        _width = width;
        _height = height;
        _stale = true;
    }

    private void ComposeBase(List<DrawCommand> draws, int count)
    {
        SDL_SetRenderTarget(_renderer, _base);
        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetRenderDrawColor(_renderer, 0, 0, 0, 255);
        SDL_RenderClear(_renderer);
        ClipToCanvas(_mapping);
        for (int i = 0; i < count; i++)
        {
            Execute(draws[i], _mapping);
        }

        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetRenderTarget(_renderer, null);
        _baseCount = count;
    }

    // Art that pokes past the canvas must not paint the letterbox bars.
    private void ClipToCanvas(in CanvasMapping mapping)
    {
        var canvas = new SDL_Rect
        {
            x = (int)mapping.OffsetX,
            y = (int)mapping.OffsetY,
            w = (int)MathF.Round(mapping.CanvasPixelWidth),
            h = (int)MathF.Round(mapping.CanvasPixelHeight),
        };
        SDL_SetRenderClipRect(_renderer, &canvas);
    }

    private void Execute(in DrawCommand draw, in CanvasMapping mapping)
    {
        var gpu = (GpuTexture)draw.Texture;
        var texture = gpu.Handle;
        var tint = draw.Tint;
        bool faded = tint.W < 0.999f;
        if (draw.Texture.Opaque)
        {
            // Opaque art is copied without blending unless it is faded or only partly drawn.
            SDL_SetTextureBlendMode(texture, faded || draw.Kind == DrawKind.Pie ? SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED : SDL_BlendMode.SDL_BLENDMODE_NONE);
        }

        if (draw.Kind == DrawKind.Pie)
        {
            SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            var color = new SDL_FColor { r = tint.X, g = tint.Y, b = tint.Z, a = tint.W };
            _radial.Draw(_renderer, gpu, draw.Transform, draw.Size, mapping, color, draw.Fill);
            return;
        }

        SDL_SetTextureColorMod(texture, Channel(tint.X), Channel(tint.Y), Channel(tint.Z));
        SDL_SetTextureAlphaMod(texture, Channel(tint.W));
        var target = new SDL_FRect { x = draw.X, y = draw.Y, w = draw.Width, h = draw.Height };
        if (draw.Kind == DrawKind.Quad)
        {
            SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
            SDL_RenderTexture(_renderer, texture, null, &target);
        }
        else
        {
            SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            SDL_RenderTextureRotated(_renderer, texture, null, &target, draw.Degrees, null, SDL_FlipMode.SDL_FLIP_NONE);
        }
    }

    private static byte Channel(float value) => (byte)Math.Clamp(MathF.Round(value * 255), 0, 255);
}
