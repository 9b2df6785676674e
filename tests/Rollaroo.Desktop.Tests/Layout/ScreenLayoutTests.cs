using System.Globalization;
using System.Numerics;
using Rollaroo.Desktop.Input;
using Rollaroo.Engine;
using Rollaroo.Game.Ads;
using Rollaroo.Game.Match;
using Rollaroo.Game.Platform;
using Rollaroo.Game.Widgets;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Desktop.Layout;

/// <summary>
/// The main screens at the window sizes players have, portrait and landscape, laid out as the window lays them out:
/// what is drawn stays on the canvas, no two controls in front (buttons, fields, labels) overlap, nothing but the
/// banner lies in the banner's strip, and every label is at least 12 pixels high at that window's scale. Each also
/// after the window has been resized from the other shape to this one with the screen already open.
/// </summary>
public sealed class ScreenLayoutTests
{
    public static TheoryData<int, int, string, bool> Cases()
    {
        var data = new TheoryData<int, int, string, bool>();
        // The four sizes of the reference pictures, and the smallest windows of either shape.
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (1024, 768), (720, 1280), (721, 720), (405, 720) })
        {
            foreach (var screen in new[] { "login", "menu", "seat selection", "computer seat selection", "board", "result", "quit", "settings", "player info", "daily bonus", "more apps", "toast", "video", "network", "replay", "past matches" })
            {
                data.Add(width, height, screen, false);
                data.Add(width, height, screen, true);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_fits_its_window(int width, int height, string screen, bool resizedOpen)
    {
        var mapping = CanvasMapping.ForWindow(width, height);
        var other = mapping.Shape.IsLandscape ? CanvasShape.Portrait : CanvasShape.Landscape;
        var menu = Open(screen, resizedOpen ? other : mapping.Shape);
        if (resizedOpen)
        {
            menu.World.ChangeCanvas(mapping.Shape);
            menu.Device.Run(0.5);
        }

        var canvas = mapping.Shape;
        Assert.Equal(canvas, menu.World.Canvas);
        var problems = new List<string>();
        var strip = menu.Find("AdBanner/Strip");
        Assert.True(strip is { ActiveInHierarchy: true }, "the banner shows");
        var stripRect = Rect(strip!);
        Assert.True(Math.Abs(stripRect.Max.Y - canvas.Height / 2) < 0.5f && Math.Abs(stripRect.Min.Y - CanvasLayout.BelowBanner(canvas)) < 0.5f,
            $"the banner's strip is at {stripRect}, not along the top");

        foreach (var element in Drawn(menu.World))
        {
            var rect = Rect(element);
            if (rect.Min.X < -canvas.Width / 2 - 1 || rect.Max.X > canvas.Width / 2 + 1 || rect.Min.Y < -canvas.Height / 2 - 1 || rect.Max.Y > canvas.Height / 2 + 1)
            {
                problems.Add($"{element.Path} {Show(rect)} is off the canvas");
            }

            if (LabelOf(element) is var (value, fontSize, bold) && value.Trim().Length > 0)
            {
                float pixels = ReadabilityTests.DrawnCanvasSize(element, value, fontSize, bold) * mapping.Scale;
                if (pixels < ReadabilityTests.SmallestPixels)
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"{element.Path} '{value}' is {pixels:0.0} px high"));
                }
            }
        }

        var controls = Controls(menu.World).ToList();
        Assert.True(controls.Count >= 3, $"{screen} shows only [{string.Join(", ", controls.Select(c => c.Path))}]");
        for (int i = 0; i < controls.Count; i++)
        {
            var a = Covered(controls[i]);
            if (!IsInside(controls[i], strip!) && Overlap(a, stripRect))
            {
                problems.Add($"{controls[i].Path} {Show(a)} lies in the banner's strip");
            }

            for (int j = i + 1; j < controls.Count; j++)
            {
                var b = Covered(controls[j]);
                if (Overlap(a, b) && !(Group(controls[i]) is { } group && group == Group(controls[j])))
                {
                    problems.Add($"{controls[i].Path} {Show(a)} overlaps {controls[j].Path} {Show(b)}");
                }
            }
        }

        Assert.True(problems.Count == 0, $"{screen} at {width} x {height}:\n" + string.Join("\n", problems));
    }

    private static MenuDevice Open(string screen, CanvasShape shape)
    {
        var device = TestDevices.Create(services: s => s.Set<IAdClient>(new HouseAdClient()));
        device.World.ChangeCanvas(shape);
        if (screen == "login")
        {
            var login = MenuDevice.Launch(device: device);
            login.Device.Run(1);
            Assert.NotNull(login.ButtonLabelled("Play as Guest"));
            return login;
        }

        var menu = MenuDevice.AtMainMenu(device: device);
        switch (screen)
        {
            case "seat selection":
                menu.Tap("Pass and Play").Tap("4 Players");
                break;
            case "computer seat selection":
                menu.Tap("Play vs Computer").Tap("4 Players").Tap("Hard").Tap("Yellow");
                break;
            case "settings":
                menu.Tap("Settings");
                break;
            case "network":
                menu.Tap("Settings").Tap("Host on this network");
                break;
            case "daily bonus":
                menu.Tap("Daily Bonus");
                break;
            case "more apps":
                menu.Tap("More Apps");
                break;
            case "video":
                menu.Tap("Watch Video");
                break;
            case "player info":
                menu.Device.Tap(menu.Find("Canvas/MainMenu/UserProfile")!);
                menu.Device.Run(0.5);
                break;
            case "toast":
                menu.Stack.ShowToast("Screenshot saved to /home/a-player/.local/share/Rollaroo/GameOverScreenShot/DiedScreenShot.png");
                menu.Device.Run(0.5);
                break;
            case "board" or "quit" or "result" or "replay" or "past matches":
                var gameplay = menu.StartMatch(againstComputer: true, seats: 4);
                // Past the card the match starts with.
                menu.Device.Run(3.5);
                menu.Press(Key.Back, settle: 0.5);
                menu.Device.Run(3);
                if (screen == "quit")
                {
                    menu.Press(Key.Back, settle: 1);
                }
                else if (screen is "result" or "replay" or "past matches")
                {
                    var match = TestMatch.Of(menu.Device, gameplay);
                    match.Home(Player.Player1, 1).Home(Player.Player1, 2).Home(Player.Player1, 3).Home(Player.Player1, 4);
                    match.Run(1.5);
                    Assert.NotNull(menu.Find("Canvas/WinningScreen"));
                    if (screen == "replay")
                    {
                        menu.Tap("Replay").Tap("Step >");
                    }
                    else if (screen == "past matches")
                    {
                        menu.Tap("Home", settle: 1).Tap("Past matches");
                    }
                }

                break;
        }

        return menu;
    }

    // Everything drawn: pictures, labels and fields that are shown and not faded out.
    private static IEnumerable<Element> Drawn(World world) =>
        world.Roots.SelectMany(Shown).Where(e => e.EffectiveOpacity > 0
            && (e.GetComponent<Image>() is { Enabled: true } || LabelOf(e) is { Value.Length: > 0 }));

    // What a player reads or presses in front: the top dialog's when one is open, else the screen's and the banner's.
    // A button counts as one piece with its label and pictures. Toasts pass over everything for a moment, as meant.
    private static IEnumerable<Element> Controls(World world)
    {
        var toasts = world.Roots.SelectMany(Shown).Where(e => e.GetComponent<Rollaroo.Game.Frontend.ToastLayer>() is not null).ToList();
        var dialogs = world.Roots.SelectMany(Shown).Where(e => e.GetComponent<WindowTransition>() is not null).ToList();
        var front = dialogs.Count == 0 ? null : dialogs.OrderBy(e => e.SortOrder).Last();
        var pieces = world.Roots.SelectMany(Shown)
            .Where(e => front is null ? e.GetComponent<WindowTransition>() is null && !dialogs.Any(d => IsInside(e, d)) : IsInside(e, front))
            .Where(e => !toasts.Any(t => IsInside(e, t)))
            .Where(e => e.EffectiveOpacity > 0 && (e.GetComponent<Button>() is not null || e.GetComponent<InputField>() is not null || LabelOf(e) is { Value.Length: > 0 }))
            .ToList();
        return pieces.Where(e => !pieces.Any(p => p != e && p.GetComponent<Button>() is not null && IsInside(e, p)));
    }

    // The parts of one thing may lie over each other: a button's label and pictures, the banner's lines, a seat's count and its caption.
    private static Element? Group(Element element)
    {
        for (var e = element.Parent; e is not null; e = e.Parent)
        {
            if (e.GetComponent<Button>() is not null || e.GetComponent<Image>() is { BlocksTaps: true } && e.Parent is { Parent: null }
                || e.GetComponent<Image>() is not null && e.GetComponent<Button>() is null && e.Children.All(c => c.GetComponent<Text>() is not null))
            {
                return e;
            }
        }

        return null;
    }

    // What a piece covers: a label its lines as drawn (its box is often wider and taller), anything else its box.
    private static (Vector2 Min, Vector2 Max) Covered(Element element)
    {
        var box = Rect(element);
        if (element.GetComponent<Text>() is not { Enabled: true } text)
        {
            return box;
        }

        float size = ReadabilityTests.DrawnCanvasSize(element, text.Value, text.FontSize, text.Bold);
        using var font = new SkiaSharp.SKFont(text.Bold ? Rollaroo.Desktop.Art.FontLocator.Bold : Rollaroo.Desktop.Art.FontLocator.Regular, size);
        var lines = text.Value.Split('\n');
        float width = MathF.Min(lines.Max(l => font.MeasureText(l)), box.Max.X - box.Min.X);
        float height = MathF.Min(size * lines.Length, box.Max.Y - box.Min.Y);
        float left = text.Align switch
        {
            TextAlign.Left => box.Min.X,
            TextAlign.Right => box.Max.X - width,
            _ => (box.Min.X + box.Max.X - width) / 2,
        };
        float middle = (box.Min.Y + box.Max.Y) / 2;
        return (new Vector2(left, middle - height / 2), new Vector2(left + width, middle + height / 2));
    }

    private static (string Value, float FontSize, bool Bold)? LabelOf(Element element) =>
        element.GetComponent<Text>() is { Enabled: true } text ? (text.Value, text.FontSize, text.Bold)
        : element.GetComponent<InputField>() is { Enabled: true } field ? (field.Shown.Length > 0 ? field.Shown : field.Placeholder, field.FontSize, false)
        : null;

    private static IEnumerable<Element> Shown(Element element)
    {
        if (!element.ActiveInHierarchy)
        {
            yield break;
        }

        yield return element;
        foreach (var child in element.Children)
        {
            foreach (var shown in Shown(child))
            {
                yield return shown;
            }
        }
    }

    private static bool IsInside(Element element, Element ancestor)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static (Vector2 Min, Vector2 Max) Rect(Element element)
    {
        var m = element.LocalToCanvas;
        var half = new Vector2(element.Size.X * new Vector2(m.M11, m.M12).Length(), element.Size.Y * new Vector2(m.M21, m.M22).Length()) / 2;
        return (element.CanvasPosition - half, element.CanvasPosition + half);
    }

    // Edges that only touch are no overlap.
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    private static string Show((Vector2 Min, Vector2 Max) rect) =>
        string.Create(CultureInfo.InvariantCulture, $"[{rect.Min.X:0},{rect.Min.Y:0} .. {rect.Max.X:0},{rect.Max.Y:0}]");
}
