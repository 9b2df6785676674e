using Rollaroo.Engine;
using Rollaroo.Game;

namespace Rollaroo.Desktop.Scripting;

/// <summary>Script paths start below the root "Canvas" ("Gameplay/Content/Board"); a leading "Canvas/" is accepted too.</summary>
internal static class ScriptPaths
{
    public static Element? Find(World world, string path)
    {
        var trimmed = path.Trim('/');
        if (trimmed == RollarooGame.CanvasName)
        {
            return world.Find(trimmed);
        }

        if (trimmed.StartsWith(RollarooGame.CanvasName + "/", StringComparison.Ordinal))
        {
            trimmed = trimmed[(RollarooGame.CanvasName.Length + 1)..];
        }

        return world.Find(RollarooGame.CanvasName + "/" + trimmed);
    }

    public static bool IsActive(World world, string path) => Find(world, path) is { ActiveInHierarchy: true };
}
