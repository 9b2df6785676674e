using Microsoft.Extensions.Logging;

namespace Rollaroo.Desktop.Rendering;

internal enum RenderPath
{
    /// <summary>SDL's GPU renderer: textures composed by the graphics card.</summary>
    Gpu,

    /// <summary>Skia on the CPU into the window's own surface, with no GL stack loaded at all.</summary>
    Software,
}

/// <summary>
/// Picks how frames reach the window. Without a GPU, SDL's GPU renderer runs on a software GL
/// (llvmpipe) that costs a full-window copy per frame and the memory of a compiler, so plain CPU
/// drawing of only what changed is both cheaper and lighter there.
/// </summary>
internal static class RenderPathChoice
{
    public const string Variable = "ROLLAROO_RENDERER";
    private const string RenderNodes = "/dev/dri";

    public static RenderPath FromEnvironment(ILogger log)
    {
        var setting = Environment.GetEnvironmentVariable(Variable);
        var (path, reason) = Choose(setting, HasRenderNode());
        if (reason is null)
        {
            RenderLog.UnknownDrawingPath(log, Variable, setting);
            (path, reason) = Choose(null, HasRenderNode());
        }

        RenderLog.DrawingPath(log, path, reason!);
        return path;
    }

    /// <summary>The path for a setting and a machine; a null reason means the setting was not understood.</summary>
    public static (RenderPath Path, string? Reason) Choose(string? setting, bool hasRenderNode) =>
        setting?.Trim().ToLowerInvariant() switch
        {
            "gpu" => (RenderPath.Gpu, Variable + "=gpu"),
            "software" => (RenderPath.Software, Variable + "=software"),
            null or "" => hasRenderNode
                ? (RenderPath.Gpu, "a GPU render node is present")
                : (RenderPath.Software, "no GPU render node"),
            _ => (hasRenderNode ? RenderPath.Gpu : RenderPath.Software, null),
        };

    private static bool HasRenderNode()
    {
        try
        {
            return Directory.Exists(RenderNodes) && Directory.EnumerateFiles(RenderNodes, "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
