using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>The move marker "GamePlay/Location", placed by its anchored position above a token.</summary>
public static class LocationTemplate
{
    public const string Path = ResourcePaths.Location;

    public static Element Create(World world) => Build.Picture(world, "Location", null, "marker", Vector2.Zero, new Vector2(22));
}
