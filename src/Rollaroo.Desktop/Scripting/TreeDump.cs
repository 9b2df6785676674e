using Rollaroo.Engine.Storage;
using System.Globalization;
using System.Text;
using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;

namespace Rollaroo.Desktop.Scripting;

/// <summary>
/// The active element tree as text, for checks from outside the process: a first line with the tap
/// count and where the last tap went; while a match is open, a "match" line (seat in turn, roll and
/// its phase, the last roll) and a "tokens" line (each seat's four path indices), of the replay's board while a
/// replay is open (after a "replay" line with its step, its steps and whether it plays); then one line per
/// active element, tab separated.
/// </summary>
internal static class TreeDump
{
    public static string Build(IScriptHost host)
    {
        var world = host.World;
        var text = new StringBuilder();
        var last = world.Input.LastTap;
        text.Append(CultureInfo.InvariantCulture, $"taps={world.Input.TapCount}\tlast={last.Target?.Path ?? "-"}\tkind={last.Kind ?? "-"}\n");
        // A replay open shows its own board, over any match board under it.
        var replay = world.Instances.Get<ReplayScreen>();
        if (replay is { Replay: { } played })
        {
            text.Append(CultureInfo.InvariantCulture, $"replay\tstep={played.Step}\tsteps={played.StepCount}\tplaying={(replay.Playing ? "yes" : "no")}\n");
        }

        if ((replay?.Board ?? world.Instances.Get<Gameplay>()) is { } match)
        {
            var state = match.State.Snapshot();
            text.Append(CultureInfo.InvariantCulture, $"match\tturn={state.Turn}\troll={state.Roll}\tlast={state.LastRoll}\tphase={state.Phase}\n");
            text.Append("tokens");
            foreach (var seat in Seats.All)
            {
                text.Append(CultureInfo.InvariantCulture, $"\t{seat}={state.TokensOf(seat)}");
            }

            text.Append('\n');
        }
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
        AtomicFile.WriteAllText(file, Build(host));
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
            ?? element.GetComponent<InputField>()?.Shown
            ?? "";
        return label.Replace("\n", "\\n").Replace("\t", " ");
    }

    private static string Interactable(Element element) =>
        element.GetComponent<Button>() is { } button ? (button.Interactable ? "yes" : "no")
        : element.GetComponent<InputField>() is { } field ? (field.Interactable ? "yes" : "no")
        : "-";
}
