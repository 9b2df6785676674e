using System.Globalization;
using Rollaroo.Desktop.Art;
using Rollaroo.Desktop.Host;
using Rollaroo.Desktop.Input;
using Rollaroo.Engine;
using Rollaroo.Game.Ads;
using Rollaroo.Game.Platform;
using Rollaroo.Game.Widgets;
using Rollaroo.Testing;
using SkiaSharp;

namespace Rollaroo.Tests.Desktop;

/// <summary>
/// Every label of every screen a first evening meets, in the smallest window the game allows, is drawn at least
/// <see cref="SmallestPixels"/> high: its own size, shrunk as the renderer shrinks a text that would not fit its box.
/// </summary>
public sealed class ReadabilityTests
{
    public const float SmallestPixels = 12;

    public static TheoryData<string> Screens => new()
    {
        "login", "menu", "seat selection", "pass and play", "board", "settings", "quit", "daily bonus", "more apps", "player info",
        "toast", "video",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_label_is_readable_in_the_smallest_window(string screen)
    {
        var menu = Open(screen);
        float windowScale = CanvasMapping.ForWindow(WindowSizing.MinimumWidth, WindowSizing.MinimumHeight).Scale;
        var tooSmall = new List<string>();
        foreach (var root in menu.World.Roots)
        {
            Walk(root, element =>
            {
                var (value, size, bold) = element.GetComponent<Text>() is { Enabled: true } text ? (text.Value, text.FontSize, text.Bold)
                    : element.GetComponent<InputField>() is { Enabled: true } field ? (field.Shown.Length > 0 ? field.Shown : field.Placeholder, field.FontSize, false)
                    : ("", 0f, false);
                if (value.Trim().Length == 0)
                {
                    return;
                }

                float pixels = DrawnCanvasSize(element, value, size, bold) * windowScale;
                if (pixels < SmallestPixels)
                {
                    tooSmall.Add(string.Create(CultureInfo.InvariantCulture, $"{element.Path} '{value}': {pixels:0.0} px"));
                }
            });
        }

        Assert.True(tooSmall.Count == 0,
            $"at {WindowSizing.MinimumWidth} x {WindowSizing.MinimumHeight} these labels are under {SmallestPixels} px:\n" + string.Join("\n", tooSmall));
    }

    [Fact]
    public void The_other_apps_names_keep_their_size_and_stand_clear_of_their_buttons()
    {
        var menu = Open("more apps");
        var rows = menu.Find("Canvas/MoreApps/Content/List")!.Children;
        Assert.Equal(2, rows.Count);
        foreach (var row in rows)
        {
            var name = row.Find("Name")!;
            var text = name.GetComponent<Text>()!;
            Assert.Equal(text.FontSize, DrawnCanvasSize(name, text.Value, text.FontSize, text.Bold));

            using var font = new SKFont(FontLocator.Bold, text.FontSize);
            float nameEnds = name.CanvasPosition.X - name.Size.X / 2 + font.MeasureText(text.Value);
            var button = row.Find("Download")!;
            float buttonStarts = button.CanvasPosition.X - button.Size.X / 2;
            Assert.True(buttonStarts - nameEnds >= 20, $"'{text.Value}' ends {buttonStarts - nameEnds:0} units before its button");
        }
    }

    [Fact]
    public void Every_card_of_the_banner_is_readable_in_its_strip()
    {
        var menu = Open("menu");
        var body = menu.Find("AdBanner/Strip/Text")!;
        var title = menu.Find("AdBanner/Strip/Title")!;
        float windowScale = CanvasMapping.ForWindow(WindowSizing.MinimumWidth, WindowSizing.MinimumHeight).Scale;
        foreach (var (heading, text) in HouseAdCards.Cards)
        {
            var lines = TextWrap.Lines(text, BannerRotation.LineCharacters);
            var label = body.GetComponent<Text>()!;
            Assert.True(DrawnCanvasSize(body, lines, label.FontSize, label.Bold) * windowScale >= SmallestPixels, $"'{lines}' is drawn too small");
            using var font = new SKFont(FontLocator.Regular, label.FontSize);
            Assert.True(font.Spacing * lines.Split('\n').Length <= body.Size.Y, $"'{lines}' is taller than the strip");
            var caption = title.GetComponent<Text>()!;
            Assert.True(DrawnCanvasSize(title, heading, caption.FontSize, caption.Bold) * windowScale >= SmallestPixels, $"'{heading}' is drawn too small");
        }
    }

    private static MenuDevice Open(string screen)
    {
        var device = TestDevices.Create(services: s => s.Set<IAdClient>(new HouseAdClient()));
        if (screen == "login")
        {
            return MenuDevice.Launch(device: device);
        }

        var menu = MenuDevice.AtMainMenu(device: device);
        switch (screen)
        {
            case "seat selection":
                menu.Tap("Play vs Computer");
                break;
            case "pass and play":
                menu.Tap("Pass and Play").Tap("4 Players");
                break;
            case "board":
                menu.StartMatch(againstComputer: false, seats: 4);
                menu.Device.Run(3.5);
                break;
            case "settings":
                menu.Tap("Settings");
                break;
            case "quit":
                menu.Tap("Quit");
                break;
            case "daily bonus":
                menu.Tap("Daily Bonus");
                break;
            case "more apps":
                menu.Tap("More Apps");
                break;
            case "player info":
                menu.Device.Tap(menu.Find("Canvas/MainMenu/UserProfile")!);
                menu.Device.Run(0.5);
                break;
            case "toast":
                menu.Stack.ShowToast("Screenshot saved to /home/a-player/.local/share/Rollaroo/GameOverScreenShot/DiedScreenShot.png");
                menu.Device.Run(0.5);
                break;
            case "video":
                menu.Tap("Watch Video");
                break;
        }

        return menu;
    }

    private static void Walk(Element element, Action<Element> visit)
    {
        if (!element.ActiveInHierarchy || element.Opacity <= 0 && element.Parent is null)
        {
            return;
        }

        visit(element);
        foreach (var child in element.Children)
        {
            Walk(child, visit);
        }
    }

    // The font size in canvas units the renderer ends up with: the label's own, made smaller when its widest line would not fit.
    internal static float DrawnCanvasSize(Element element, string value, float fontSize, bool bold)
    {
        var m = element.LocalToCanvas;
        float sx = new System.Numerics.Vector2(m.M11, m.M12).Length();
        float sy = new System.Numerics.Vector2(m.M21, m.M22).Length();
        float size = fontSize * sy;
        float width = element.Size.X * sx;
        using var font = new SKFont(bold ? FontLocator.Bold : FontLocator.Regular, size);
        float widest = value.Split('\n').Max(line => font.MeasureText(line));
        return widest > width && widest > 0 ? size * width / widest : size;
    }
}
