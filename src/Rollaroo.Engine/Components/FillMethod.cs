namespace Rollaroo.Engine;

public enum FillMethod
{
    /// <summary>The whole sprite.</summary>
    Simple,

    /// <summary>A clockwise pie from the top covering <see cref="Image.FillAmount"/> of the turn.</summary>
    Radial360,
}
