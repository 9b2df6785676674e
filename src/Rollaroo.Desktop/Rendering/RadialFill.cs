using System.Numerics;
using Rollaroo.Desktop.Input;
using SDL;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Rendering;

/// <summary>
/// A clockwise pie of a sprite from twelve o'clock (timer rings), drawn as a triangle fan over the
/// sprite's ordinary texture: the ring shrinks smoothly without rasterising a new picture per step.
/// </summary>
internal sealed unsafe class RadialFill
{
    private const int SegmentsPerTurn = 96;

    private readonly SDL_Vertex[] _vertices = new SDL_Vertex[SegmentsPerTurn + 2];
    private readonly int[] _indices = new int[SegmentsPerTurn * 3];

    public void Draw(SDL_Renderer* renderer, GpuTexture texture, in Matrix3x2 localToCanvas, Vector2 size, in CanvasMapping mapping, SDL_FColor color, float fill)
    {
        int segments = Segments(fill);
        _vertices[0] = Vertex(Vector2.Zero, localToCanvas, size, mapping, color);
        for (int k = 0; k <= segments; k++)
        {
            _vertices[k + 1] = Vertex(Rim(fill, k, segments, size), localToCanvas, size, mapping, color);
        }

        for (int k = 0; k < segments; k++)
        {
            _indices[k * 3] = 0;
            _indices[k * 3 + 1] = k + 1;
            _indices[k * 3 + 2] = k + 2;
        }

        fixed (SDL_Vertex* vertices = _vertices)
        fixed (int* indices = _indices)
        {
            SDL_RenderGeometry(renderer, texture.Handle, vertices, segments + 2, indices, segments * 3);
        }
    }

    /// <summary>How many fan segments a fill needs: the outline's rim has one point more.</summary>
    public static int Segments(float fill) => Math.Clamp((int)MathF.Ceiling(fill * SegmentsPerTurn), 1, SegmentsPerTurn);

    /// <summary>Rim point <paramref name="k"/> of the pie, in the element's local units (y up).</summary>
    public static Vector2 Rim(float fill, int k, int segments, Vector2 size)
    {
        float angle = fill * MathF.Tau * k / segments;
        var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));

        // Out to the rectangle's edge, so the fan covers the corners of the sprite too.
        float reachX = MathF.Abs(direction.X) > 1e-6f ? size.X / 2 / MathF.Abs(direction.X) : float.MaxValue;
        float reachY = MathF.Abs(direction.Y) > 1e-6f ? size.Y / 2 / MathF.Abs(direction.Y) : float.MaxValue;
        return direction * MathF.Min(reachX, reachY);
    }

    private static SDL_Vertex Vertex(Vector2 local, in Matrix3x2 localToCanvas, Vector2 size, in CanvasMapping mapping, SDL_FColor color)
    {
        var window = mapping.ToWindow(Vector2.Transform(local, localToCanvas));
        return new SDL_Vertex
        {
            position = new SDL_FPoint { x = window.X, y = window.Y },
            color = color,
            tex_coord = new SDL_FPoint { x = local.X / size.X + 0.5f, y = 0.5f - local.Y / size.Y },
        };
    }
}
