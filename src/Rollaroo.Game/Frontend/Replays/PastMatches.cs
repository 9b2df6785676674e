using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Game.Match;
using Rollaroo.Game.Replays;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The menu's "Past matches": the kept match logs, newest first, a row each with the day and time, the mode and the
/// winner, a page of <see cref="RowsPerPage"/> at a time ("Newer", "Older"); a tap on a row plays that match again.
/// A log that cannot be read is left out (and logged).
/// </summary>
public sealed class PastMatches : Component
{
    public const int RowsPerPage = 7;
    public const string EmptyText = "No matches yet: each finished match is kept here";

    private readonly List<(string File, MatchLog Log)> _logs = [];
    private int _page;

    /// <summary>The rows, top first: a button each, with its label.</summary>
    public List<(Button Button, Text Label)> Rows { get; } = [];

    public Text? Empty { get; set; }

    public Button? Newer { get; set; }

    public Button? Older { get; set; }

    public Button? Close { get; set; }

    /// <summary>Opens the list under the canvas and pushes it.</summary>
    public static PastMatches? Open(World world, Element canvas)
    {
        var panel = Panels.Open<PastMatches>(world, canvas, ResourcePaths.PastMatches, "PastMatches");
        if (panel is null)
        {
            return null;
        }

        panel.Load();
        world.Instances.Require<PanelStack>().Push(panel.Element);
        return panel;
    }

    /// <summary>A row's text: "2 Jan 09:41 · vs Computer · You won".</summary>
    public static string RowText(MatchLogHeader header, MatchLogSeat? winner, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(header.Started, zone);
        var mode = header.Mode switch
        {
            MatchMode.AgainstComputer => "vs Computer",
            MatchMode.PassAndPlay => "Pass and Play",
            _ => "Online",
        };
        var result = winner is null ? "not finished" : winner.Name + " won";
        return local.ToString("d MMM HH:mm", CultureInfo.InvariantCulture) + " · " + mode + " · " + result;
    }

    protected override void Start()
    {
        var stack = World.Instances.Require<PanelStack>();
        Close?.AddListener(stack.CloseButton);
        Newer?.AddListener(() => ShowPage(_page - 1));
        Older?.AddListener(() => ShowPage(_page + 1));
        for (int row = 0; row < Rows.Count; row++)
        {
            int index = row;
            Rows[row].Button.AddListener(() => Play(index));
        }
    }

    private void Load()
    {
        var store = MatchLogStore.Of(World);
        foreach (var file in store.Files())
        {
            try
            {
                _logs.Add((file, store.Read(file)));
            }
            catch (MatchLogException e)
            {
                ReplayLog.NotReplayed(World.Log, file, e.Message);
            }
        }

        ShowPage(0);
    }

    private void ShowPage(int page)
    {
        int pages = Math.Max(1, (_logs.Count + RowsPerPage - 1) / RowsPerPage);
        _page = Math.Clamp(page, 0, pages - 1);
        for (int row = 0; row < Rows.Count; row++)
        {
            int index = _page * RowsPerPage + row;
            var (button, label) = Rows[row];
            bool shown = index < _logs.Count;
            button.Element.SetActive(shown);
            if (shown)
            {
                var log = _logs[index].Log;
                label.Value = RowText(log.Header, log.Winner, World.TimeProvider.LocalTimeZone);
            }
        }

        Empty?.Element.SetActive(_logs.Count == 0);
        Newer?.Element.SetActive(pages > 1);
        Older?.Element.SetActive(pages > 1);
        if (Newer is { } newer)
        {
            newer.Interactable = _page > 0;
        }

        if (Older is { } older)
        {
            older.Interactable = _page < pages - 1;
        }
    }

    private void Play(int row)
    {
        int index = _page * RowsPerPage + row;
        if (index < _logs.Count && Element.Parent is { } canvas)
        {
            ReplayScreen.Open(World, canvas, _logs[index].Log, _logs[index].File);
        }
    }
}
