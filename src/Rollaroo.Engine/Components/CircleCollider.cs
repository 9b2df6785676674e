using System.Numerics;

namespace Rollaroo.Engine;

/// <summary>A round tap area centred on its element; taps that no button took are offered to these.</summary>
public sealed class CircleCollider : Component
{
    /// <summary>Radius in the element's own layout units.</summary>
    public float Radius { get; set; } = 14;

    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        var m = Element.LocalToCanvas;
        var centre = Vector2.Transform(Vector2.Zero, m);
        float scale = new Vector2(m.M11, m.M12).Length();
        return Vector2.Distance(centre, canvasPoint) <= Radius * scale;
    }
}
