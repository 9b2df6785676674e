using System.Globalization;
using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Engine.Drawing;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Game.Players;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>
/// The match board's seat panels (picture, name, die and finished-token count of each seat) and its
/// bottom bar: on the portrait canvas seats 4 and 3 above the board, seats 1 and 2 below it; on the landscape one
/// seats 4 and 1 left of the board, seats 3 and 2 right of it, with the bar's buttons under them.
/// </summary>
internal static class SeatPanels
{
    public const int DiceFaces = 6;
    public const int DiceRollFrames = 6;

    /// <summary>
    /// Distances of a panel's centre from the middle of the canvas; PanelCentre applies the signs.
    /// </summary>
    private const float PanelX = 200;
    private const float PanelY = 470;
    private const float BarY = -590;

    // The dice panel's button: in portrait in the strip between the upper seats and the board, in landscape between
    // the seats on the right.
    private const float DiceButtonY = 372;
    private const float LandscapeDiceY = -10;
    private const float LandscapePanelX = 470;
    private const float LandscapeTopPanelY = 130;
    private const float LandscapeBottomPanelY = -150;
    private const float LandscapeBarY = -320;

    // The glow's half height, and the gap the pointer's arrow keeps from it.
    private const float GlowHalfHeight = 75;
    private const float PointerGap = 38;

    public static void Create(World world, Element content, Gameplay gameplay, FinishLine collector, HelpIndicator pointer, BoardParts parts)
    {
        for (int value = 1; value <= DiceFaces; value++)
        {
            gameplay.DiceSprites.Add("dice/" + value.ToString(CultureInfo.InvariantCulture));
        }

        for (int frame = 0; frame < DiceRollFrames; frame++)
        {
            gameplay.DiceAnimSprites.Add("dice/roll/" + frame.ToString(CultureInfo.InvariantCulture));
        }

        // Behind everything else of the panels: the glow that lights the seat on turn.
        var glows = Build.Node(world, "TurnGlow", content);
        var names = Build.Node(world, "PlayerNamePanel", content);
        // The turn timer's ring goes round the picture, under it and the seat's shape on its corner.
        var timers = Build.Node(world, "TimerPanel", content);
        var profiles = Build.Node(world, "ProfilePanel", content);
        var dice = Build.Node(world, "Dices", content);
        var counts = Build.Node(world, "WinCount", content);
        collector.WinCount = counts;
        var marks = Build.Node(world, "TimeOutPanel", content);
        var timer = content.Parent!.GetComponent<OnlineTimer>();

        foreach (var seat in Seats.All)
        {
            var centre = PanelCentre(seat);
            var wide = LandscapePanelCentre(seat);
            // Right-hand panels are mirrored so each picture sits at the screen's edge.
            float side = centre.X < 0 ? 1 : -1;
            string tag = Seats.Tag(seat);
            int number = (int)seat + 1;

            var glow = Build.Picture(world, tag, glows, "panel", centre + new Vector2(-6 * side, 0), new Vector2(300, 150));
            glow.GetComponent<Image>()!.Color = Color.White.WithAlpha(0.22f);
            Build.Landscape(glow, wide + new Vector2(-6 * side, 0));
            glow.SetActive(false);
            pointer.TurnGlows.Add(glow);

            var avatarCentre = centre + new Vector2(-95 * side, 0);
            var avatar = Build.Picture(world, tag, profiles, "avatar/" + number.ToString(CultureInfo.InvariantCulture), avatarCentre, new Vector2(100));
            var wideAvatarCentre = wide + new Vector2(-95 * side, 0);
            Build.Landscape(avatar, wideAvatarCentre);
            // The user's own picture, over the seat's coloured one once it has arrived; a tap shows who sits there.
            var picture = Build.Picture(world, "Picture", avatar, ProfilePictures.GuestSprite, Vector2.Zero, new Vector2(84));
            picture.SetActive(false);
            // The seat's shape over the corner of whichever picture shows, so the seat is known by more than its colour.
            Build.Picture(world, "Shape", avatar, "shape/" + number.ToString(CultureInfo.InvariantCulture), new Vector2(34 * side, -34), new Vector2(36));
            var showInfo = avatar.AddComponent<Button>();
            int infoSeat = number;
            showInfo.AddListener(() => PlayerInfo.OpenOver(gameplay.Element, infoSeat));
            if (timer is not null)
            {
                timer.PlayerProfile[(int)seat] = picture.GetComponent<Image>();
                timer.PlayerInfo[(int)seat] = showInfo;
            }

            var ring = Build.Picture(world, tag, timers, "ring", avatarCentre, new Vector2(118)).GetComponent<Image>()!;
            ring.Fill = FillMethod.Radial360;
            ring.Color = Color.FromHex("#FFC107");
            ring.Element.SetActive(false);
            Build.Landscape(ring.Element, wideAvatarCentre);
            var seatMarks = Build.Node(world, tag, marks, avatarCentre + new Vector2(0, -66));
            Build.Landscape(seatMarks, wideAvatarCentre + new Vector2(0, -66));
            for (int mark = 0; mark < OnlineTimer.TimeOutsBeforeLeaving; mark++)
            {
                var dot = Build.Picture(world, "Mark" + (mark + 1).ToString(CultureInfo.InvariantCulture), seatMarks, "dot",
                    new Vector2((mark - 1) * 20, 0), new Vector2(13)).GetComponent<Image>()!;
                dot.Color = OnlineTimer.MarkColor;
                timer?.PlayerTimeOut[(int)seat].Add(dot);
            }

            seatMarks.SetActive(false); // time-outs only count online
            if (timer is not null)
            {
                timer.PlayerTimer[(int)seat] = ring;
            }
            var name = Build.Node(world, tag, names, centre + new Vector2(45 * side, 35), new Vector2(180, 40));
            Build.Landscape(name, wide + new Vector2(45 * side, 35));
            parts.SeatNames[(int)seat] = Build.Label(world, "Text", name, "Player " + number.ToString(CultureInfo.InvariantCulture),
                Vector2.Zero, new Vector2(180, 40), fontSize: 26, bold: true);

            var die = Build.Node(world, "Dice" + number.ToString(CultureInfo.InvariantCulture), dice,
                centre + new Vector2(0, -30), new Vector2(72));
            Build.Landscape(die, wide + new Vector2(0, -30));
            var button = die.AddComponent<Button>();
            button.Interactable = false;
            var shadow = Build.Picture(world, "Shadow", die, "white", new Vector2(0, -4), new Vector2(70));
            var shadowImage = shadow.GetComponent<Image>()!;
            shadowImage.Color = Color.Black.WithAlpha(0.25f);
            var face = Build.Picture(world, "Face", die, "dice/1", Vector2.Zero, new Vector2(64));
            gameplay.Dices.Add(button);
            gameplay.PlayerDice.Add(face.GetComponent<Image>()!);
            gameplay.PlayerDice.Add(shadowImage);

            var count = Build.Picture(world, tag, counts, "panel", centre + new Vector2(95 * side, -30), new Vector2(76, 60));
            Build.Landscape(count, wide + new Vector2(95 * side, -30));
            Build.Label(world, "Text", count, "0", new Vector2(0, 10), new Vector2(70, 30), fontSize: 26, bold: true,
                color: Color.FromHex("#1B1B2F"));
            Build.Label(world, "Caption", count, "home", new Vector2(0, -16), new Vector2(70, 24), fontSize: 22,
                color: Color.FromHex("#6B6F80"));
        }

        gameplay.BackButton = BarButton(world, content, "BackButton", "Back", new Vector2(-250, BarY), "button/secondary").Element;
        Build.Landscape(gameplay.BackButton, new Vector2(-LandscapePanelX, LandscapeBarY));
        var (boost, boostLabel) = BarButton(world, content, "Undo", "Boost", new Vector2(0, BarY), "button/primary");
        // Between the left-hand panels, its info button on the board's side.
        Build.Landscape(boost, new Vector2(-LandscapePanelX - 20, (LandscapeTopPanelY + LandscapeBottomPanelY) / 2));
        var boostText = boostLabel.Element;
        boostText.Position = new Vector2(-34, 0);
        boostText.Size = new Vector2(110, 44);
        var controller = boost.AddComponent<ResetDiceController>();
        controller.RemainingBoost = Build.Label(world, "RemainingBoost", boost, "5 left", new Vector2(56, 0), new Vector2(80, 30), fontSize: 20,
            color: Color.White.WithAlpha(0.9f));
        var info = Build.Picture(world, "BoostInfo", boost, "button/secondary", new Vector2(125, 0), new Vector2(44, 44));
        info.AddComponent<Button>().AddListener(controller.InfoOfBooster);
        Build.Label(world, "Text", info, "?", Vector2.Zero, new Vector2(40, 40), fontSize: 26, bold: true, color: Color.FromHex("#FF8F00"));
        boost.SetActive(false); // the dice boost is for online matches only
        var settings = BarButton(world, content, "Setting", "Settings", new Vector2(250, BarY), "button/secondary").Element;
        Build.Landscape(settings, new Vector2(LandscapePanelX, LandscapeBarY));
        parts.Settings = settings.GetComponent<Button>();
        // The dice panel: every seat's rolls so far.
        var diceButton = Build.Button(world, "Dice", content, "Dice", new Vector2(0, DiceButtonY), new Vector2(120, 40), primary: false, fontSize: 22);
        diceButton.AddListener(() => DicePanel.Open(gameplay.World, gameplay.Element.Parent ?? gameplay.Element, gameplay));
        Build.Landscape(diceButton.Element, new Vector2(LandscapePanelX, LandscapeDiceY));
    }

    /// <summary>
    /// The last arm serves the fourth seat and would also catch any undefined value, placing it at
    /// the upper left without an error.
    /// </summary>
    public static Vector2 PanelCentre(Player seat) => seat switch
    {
        Player.Player1 => new Vector2(-PanelX, -PanelY),
        Player.Player2 => new Vector2(PanelX, -PanelY),
        Player.Player3 => new Vector2(PanelX, PanelY),
        _ => new Vector2(-PanelX, PanelY),
    };

    public static Vector2 LandscapePanelCentre(Player seat) => seat switch
    {
        Player.Player1 => new Vector2(-LandscapePanelX, LandscapeBottomPanelY),
        Player.Player2 => new Vector2(LandscapePanelX, LandscapeBottomPanelY),
        Player.Player3 => new Vector2(LandscapePanelX, LandscapeTopPanelY),
        _ => new Vector2(-LandscapePanelX, LandscapeTopPanelY),
    };

    /// <summary>
    /// The turn pointer on a landscape canvas, in the board's units: over a panel above the board's middle, pointing
    /// down at it, under one below, pointing up, and bobbing away from it.
    /// </summary>
    public static PointerSpot LandscapePointerSpot(Player seat)
    {
        var panel = LandscapePanelCentre(seat);
        bool above = panel.Y > 0;
        // The arrow sits 24 units from the pointer's origin on the side its turn gives it.
        float arrowY = panel.Y + (above ? 1 : -1) * (GlowHalfHeight + PointerGap - 24);
        var canvas = new Vector2(panel.X, arrowY + (above ? 24 : -24));
        var onBoard = (canvas - GameplayTemplate.LandscapeBoardCentre) / GameplayTemplate.LandscapeBoardScale;
        return new PointerSpot(onBoard, above ? 90 : -90, new Vector2(0, above ? HelpIndicator.BobDistance : -HelpIndicator.BobDistance));
    }

    private static (Element Element, Text Label) BarButton(World world, Element content, string name, string label, Vector2 position, string sprite)
    {
        var element = Build.Picture(world, name, content, sprite, position, new Vector2(200, 64));
        element.AddComponent<Button>();
        var text = Build.Label(world, "Text", element, label, Vector2.Zero, new Vector2(190, 44), fontSize: 28, bold: true,
            color: sprite == "button/primary" ? Color.White : Color.FromHex("#FF8F00"));
        return (element, text);
    }
}
