using System.Globalization;
using System.Text;
using Rollaroo.Engine;
using Rollaroo.Engine.Components;
using Rollaroo.Engine.Elements;

namespace Rollaroo.Desktop.Scripting;

/// <summary>
/// The active element tree as text, for checks from outside the process: a first line with the tap
/// count and where the last tap went, then one line per active element, tab separated.
/// </summary>
internal static class TreeDump
{
    public static string Build(IScriptHost host)
    {
        var world = host.World;
        var text = new StringBuilder();
        var last = world.Input.LastTap;
        text.Append(CultureInfo.InvariantCulture, $"taps={world.Input.TapCount}\tlast={last.Target?.Path ?? "-"}\tkind={last.Kind ?? "-"}\n");
        foreach (var root in world.Roots)
        {
            Append(host, root, text);
        }

        return text.ToString();
    }

    public static void Write(IScriptHost host, string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Written aside and moved in, so a reader watching for the file never sees half of it.
        var partial = file + ".partial";
        try
        {
            File.WriteAllText(partial, Build(host));
            File.Move(partial, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Delete(partial);
            throw;
        }
    }

    private static void Append(IScriptHost host, Element element, StringBuilder text)
    {
        if (!element.ActiveInHierarchy)
        {
            return;
        }

        var (x, y, w, h) = host.WindowRect(element);
        text.Append(CultureInfo.InvariantCulture,
            $"{element.Path}\ttag={element.Tag}\tlabel={Label(element)}\trect={x:0},{y:0},{w:0},{h:0}\tinteractable={Interactable(element)}\n");
        foreach (var child in element.Children)
        {
            Append(host, child, text);
        }
    }

    private static string Label(Element element)
    {
        var label = element.GetComponent<Text>()?.Value
            ?? element.GetComponent<Button>()?.Label
            ?? element.GetComponent<InputField>()?.Text
            ?? "";
        return label.Replace("\n", "\\n").Replace("\t", " ");
    }

    private static string Interactable(Element element) =>
        element.GetComponent<Button>() is { } button ? (button.Interactable ? "yes" : "no")
        : element.GetComponent<InputField>() is { } field ? (field.Interactable ? "yes" : "no")
        : "-";
}
