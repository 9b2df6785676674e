using System.Numerics;
using Rollaroo.Engine;

namespace Rollaroo.Game.Widgets;

/// <summary>Where an element sits, how big it is and at what scale, for one shape of the canvas.</summary>
public readonly record struct Spot(Vector2 Position, Vector2 Size, Vector2 Scale);

/// <summary>
/// Puts its element where it belongs on a portrait or a landscape canvas: the spot it was built with
/// for the first, its landscape spot (which may follow the landscape canvas's height) for the second,
/// again whenever the canvas changes its shape. With <see cref="HeightOnly"/> the element's own X
/// (which a row spreading its buttons sets) stays.
/// </summary>
public sealed class Placement : Component
{
    private bool _set;

    public Spot Portrait { get; private set; }

    public Func<CanvasShape, Spot> Landscape { get; private set; } = _ => default;

    public bool HeightOnly { get; private set; }

    /// <summary>Gives the element its two spots and puts it in the one for the canvas now.</summary>
    public void Set(Spot portrait, Func<CanvasShape, Spot> landscape, bool heightOnly = false)
    {
        Portrait = portrait;
        Landscape = landscape;
        HeightOnly = heightOnly;
        _set = true;
        Apply();
    }

    protected override void OnEnable()
    {
        World.CanvasChanged += Apply;
        Apply();
    }

    protected override void OnDisable() => World.CanvasChanged -= Apply;

    private void Apply()
    {
        if (!_set)
        {
            return;
        }

        var spot = World.Canvas.IsLandscape ? Landscape(World.Canvas) : Portrait;
        Element.Position = HeightOnly ? new Vector2(Element.Position.X, spot.Position.Y) : spot.Position;
        Element.Size = spot.Size;
        Element.Scale = spot.Scale;
    }
}
