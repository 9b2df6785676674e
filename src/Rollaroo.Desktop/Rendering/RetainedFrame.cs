using System.Numerics;
using Rollaroo.Desktop.Input;
using SDL;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Rendering;

/// <summary>
/// Keeps the last composed frame in a texture. A frame whose draws match the last one's is not
/// composed again, and need not even be presented: the window still shows it. When the window
/// must be repainted anyway (exposed, a screenshot) the kept frame is copied out whole.
/// </summary>
internal sealed unsafe class RetainedFrame : IDisposable
{
    private readonly SDL_Renderer* _renderer;
    private readonly RadialFill _radial = new();
    private readonly List<DrawCommand> _shown = [];
    private SDL_Texture* _target;
    private int _width;
    private int _height;
    private CanvasMapping _mapping;
    private bool _stale = true;

    public RetainedFrame(SDL_Renderer* renderer) => _renderer = renderer;

    /// <summary>How many frames were composed afresh: a board at rest keeps this still.</summary>
    public long Compositions { get; private set; }

    /// <summary>The renderer lost its targets (a device reset): compose the next frame afresh.</summary>
    public void Invalidate() => _stale = true;

    /// <summary>Composes the frame the draws describe if it differs from the one kept; true when it did.</summary>
    public bool Update(List<DrawCommand> draws, in CanvasMapping mapping, int width, int height)
    {
        if (width != _width || height != _height || _target is null)
        {
            MakeTarget(width, height);
        }

        if (_stale || mapping != _mapping || !Same(draws, _shown))
        {
            Compose(draws, mapping);
            _shown.Clear();
            _shown.AddRange(draws);
            _mapping = mapping;
            _stale = false;
            Compositions++;
            return true;
        }

        return false;
    }

    /// <summary>Copies the kept frame to the window's back buffer, ready to present or read back.</summary>
    public void Blit() => SDL_RenderTexture(_renderer, _target, null, null);

    public void Dispose()
    {
        if (_target is not null)
        {
            SDL_DestroyTexture(_target);
        }
    }

    private static bool Same(List<DrawCommand> a, List<DrawCommand> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (int i = 0; i < a.Count; i++)
        {
            if (!a[i].Equals(b[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void MakeTarget(int width, int height)
    {
        if (_target is not null)
        {
            SDL_DestroyTexture(_target);
        }

        _target = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, Math.Max(1, width), Math.Max(1, height));
        if (_target is null)
        {
            throw new InvalidOperationException("Could not make the frame texture: " + SDL_GetError());
        }

        SDL_SetTextureBlendMode(_target, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_SetTextureScaleMode(_target, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        _width = width;
        _height = height;
        _stale = true;
    }

    private void Compose(List<DrawCommand> draws, in CanvasMapping mapping)
    {
        SDL_SetRenderTarget(_renderer, _target);
        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetRenderDrawColor(_renderer, 0, 0, 0, 255);
        SDL_RenderClear(_renderer);

        // Art that pokes past the canvas must not paint the letterbox bars.
        var canvas = new SDL_Rect
        {
            x = (int)mapping.OffsetX,
            y = (int)mapping.OffsetY,
            w = (int)MathF.Round(mapping.CanvasPixelWidth),
            h = (int)MathF.Round(mapping.CanvasPixelHeight),
        };
        SDL_SetRenderClipRect(_renderer, &canvas);
        foreach (var draw in draws)
        {
            Execute(draw, mapping);
        }

        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetRenderTarget(_renderer, null);
    }

    private void Execute(in DrawCommand draw, in CanvasMapping mapping)
    {
        var texture = draw.Texture.Handle;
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
            _radial.Draw(_renderer, draw.Texture, draw.Transform, draw.Size, mapping, color, draw.Fill);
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
