using SkiaSharp;

namespace Rollaroo.Desktop.Art;

/// <summary>
/// Finds the game's one font family on this machine: DejaVu Sans where present, else a common sans.
/// Skia's dependency-free build has no font configuration, so the files are found by name. The
/// folders are searched once; the faces live as long as the process and serve text and art alike.
/// </summary>
internal static class FontLocator
{
    private static readonly Lazy<(SKTypeface Regular, SKTypeface Bold)> Faces = new(Load);

    public static SKTypeface Regular => Faces.Value.Regular;

    public static SKTypeface Bold => Faces.Value.Bold;

    private static readonly (string Regular, string Bold)[] Families =
    [
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("FreeSans.ttf", "FreeSansBold.ttf"),
        ("segoeui.ttf", "segoeuib.ttf"),
        ("arial.ttf", "arialbd.ttf"),
        ("Arial.ttf", "Arial Bold.ttf"),
    ];

    private static (SKTypeface Regular, SKTypeface Bold) Load()
    {
        var files = FontFiles();
        foreach (var (regular, bold) in Families)
        {
            if (files.TryGetValue(regular, out var regularPath) && SKTypeface.FromFile(regularPath) is { } regularFace)
            {
                var boldFace = files.TryGetValue(bold, out var boldPath) ? SKTypeface.FromFile(boldPath) : null;
                return (regularFace, boldFace ?? regularFace);
            }
        }

        var fallback = SKTypeface.FromFamilyName("sans-serif") ?? SKTypeface.Default;
        return (fallback, SKTypeface.FromFamilyName("sans-serif", SKFontStyle.Bold) ?? fallback);
    }

    private static Dictionary<string, string> FontFiles()
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in FontFolders())
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            try
            {
                foreach (var path in Directory.EnumerateFiles(folder, "*.tt?", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                {
                    found.TryAdd(Path.GetFileName(path), path);
                }
            }
            catch (IOException)
            {
                // A folder that vanishes or cannot be listed only narrows the choice.
            }
        }

        return found;
    }

    private static IEnumerable<string> FontFolders()
    {
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts");
        yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
    }
}
