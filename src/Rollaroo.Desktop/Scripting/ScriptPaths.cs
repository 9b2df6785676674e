using Rollaroo.Engine;
using Rollaroo.Game;

namespace Rollaroo.Desktop.Scripting;

/// <summary>Script paths start below the root "Canvas" ("Gameplay/Content/Board"); a leading "Canvas/" is accepted too.</summary>
internal static class ScriptPaths
{
    public static Element? Find(World world, string path)
    {
        var trimmed = path.Trim('/');
        if (trimmed == GameScenes.CanvasName)
        {
            return world.Find(trimmed);
        }

        if (trimmed.StartsWith(GameScenes.CanvasName + "/", StringComparison.Ordinal))
        {
            trimmed = trimmed[(GameScenes.CanvasName.Length + 1)..];
        }

        return world.Find(GameScenes.CanvasName + "/" + trimmed);
    }

    /// <summary>
    /// A missing element counts as inactive, so waits can name one not yet created.
    /// </summary>
    public static bool IsActive(World world, string path) => Find(world, path) is { ActiveInHierarchy: true };
}
