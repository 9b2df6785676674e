using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Ads;

/// <summary>How the house advertisements look: a banner strip, a full-window card, a short "video".</summary>
internal static class AdTemplates
{
    /// <summary>Above dialogs, below the keyboard focus ring and the toasts.</summary>
    public const int AdLayer = 60;

    /// <summary>The strip's centre and height on the portrait canvas: its top 92 units, which every screen leaves free for it.</summary>
    public const float BannerY = 594;

    public const float BannerHeight = CanvasLayout.BannerHeight;

    public static Element Banner(World world)
    {
        var root = Build.Node(world, "AdBanner", null);
        root.OverrideSorting = true;
        root.SortOrder = AdLayer;
        world.Scenes.KeepAcrossScenes(root);
        var strip = Build.Picture(world, "Strip", root, "panel", new Vector2(0, BannerY), new Vector2(700, BannerHeight));
        // A click on the banner is the banner's: it never reaches what lies under it.
        strip.GetComponent<Image>()!.BlocksTaps = true;
        // The same strip along the top of a landscape canvas.
        var size = strip.Size;
        Build.Landscape(strip, canvas => new Spot(new Vector2(0, CanvasLayout.BannerY(canvas)), size, Vector2.One));
        // The "AD" mark and the card's title on the first line, its text in up to two lines below.
        Build.Label(world, "Tag", strip, "AD", new Vector2(-310, 24), new Vector2(50, 28), 22, bold: true, color: GameColors.Secondary);
        var rotation = root.AddComponent<BannerRotation>();
        rotation.Title = Build.Label(world, "Title", strip, "", new Vector2(10, 24), new Vector2(560, 32), 24, bold: true, color: GameColors.Accent);
        rotation.Body = Build.Label(world, "Text", strip, "", new Vector2(10, -16), new Vector2(660, 54), 22, color: GameColors.Ink);
        return root;
    }

    public static Element Interstitial(World world, (string Title, string Text) card) =>
        Card(world, "Interstitial", card, "Close in 3", canSkip: false);

    public static Element RewardedVideo(World world, (string Title, string Text) card)
    {
        var root = Card(world, "RewardedVideo", card, "Skip", canSkip: true);
        var countdown = root.GetComponent<AdCountdown>()!;
        countdown.Waiting = "Skip ({0})";
        return root;
    }

    private static Element Card(World world, string name, (string Title, string Text) card, string button, bool canSkip)
    {
        var (root, content) = Build.Dialog(world, name, new Vector2(620, 720), card.Title, GameColors.Accent, slide: false);
        root.SortOrder = AdLayer;
        world.Scenes.KeepAcrossScenes(root);
        for (int seat = 1; seat <= 4; seat++)
        {
            Build.Picture(world, "Token" + seat, content, $"token/{seat}/{seat}", new Vector2(-150 + (seat - 1) * 100, 130), new Vector2(80));
        }

        Build.Label(world, "Text", content, card.Text, new Vector2(0, -10), new Vector2(560, 120), 26, color: GameColors.Ink);
        Build.Label(world, "Tag", content, "Rollaroo", new Vector2(0, -110), new Vector2(400, 40), 22, color: GameColors.Secondary);
        var (close, label) = Build.LabelledButton(world, "Close", content, button, new Vector2(0, -250), new Vector2(300, 90));
        var countdown = root.AddComponent<AdCountdown>();
        countdown.CloseButton = close;
        countdown.Label = label;
        countdown.CanSkip = canSkip;
        return root;
    }
}
