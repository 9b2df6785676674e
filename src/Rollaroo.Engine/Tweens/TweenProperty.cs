namespace Rollaroo.Engine;

/// <summary>What a tween moves on its element.</summary>
public enum TweenProperty
{
    Position,
    Scale,

    /// <summary>The element's opacity, carried in the X of the tween's values.</summary>
    Opacity,
}
