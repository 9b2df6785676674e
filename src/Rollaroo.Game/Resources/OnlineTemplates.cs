using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Online;
using Rollaroo.Game.Players;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>The online panels: the colour choice, waiting for opponents, friends' rooms, a room's code and joining by code.</summary>
internal static class OnlineTemplates
{
    /// <summary>
    /// The order matters: index i names the button, picks the sprite token/{i + 1} and decides
    /// which field of SelectMode the button goes to. The match board numbers its token sprites by
    /// seat in the same way, so Red goes with the first seat.
    /// </summary>
    private static readonly string[] Colours = ["Red", "Yellow", "Blue", "Green"];

    public static Element SelectPlayer(World world)
    {
        var (root, content) = Build.Dialog(world, "SelectPlayer", new Vector2(640, 780), "Play Online");
        var mode = root.AddComponent<SelectMode>();
        Hint(world, content, "Your colour", 230);
        // Collected by index so that the four buttons can be assigned to their named fields after
        // the loop.
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            // Two columns by two rows: Red (-145, 130), Yellow (145, 130), Blue (-145, 20), Green
            // (145, 20).
            var position = new Vector2(i % 2 == 0 ? -145 : 145, i < 2 ? 130 : 20);
            buttons[i] = Build.Button(world, Colours[i], content, Colours[i], position + new Vector2(0, 0), new Vector2(260, 90), primary: false, fontSize: 28);
            Build.Picture(world, "Token", buttons[i].Element, $"token/{i + 1}/1", new Vector2(-90, 0), new Vector2(50));
            // Only the first tick is drawn as on, so the dialog opens with Red shown as chosen.
            var tick = Build.Picture(world, "Tick", buttons[i].Element, i == 0 ? "tick/on" : "tick/off", new Vector2(95, 0), new Vector2(38));
            // Added in loop order, which keeps each tick at the same index as its colour.
            mode.SelectTick.Add(tick.GetComponent<Image>()!);
        }

        (mode.Red, mode.Yellow, mode.Blue, mode.Green) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        Hint(world, content, "Random opponents", -80);
        mode.TwoPlayer = Build.Button(world, "TwoPlayer", content, "2 Players", new Vector2(-145, -170), new Vector2(260, 90), fontSize: 30);
        mode.FourPlayer = Build.Button(world, "FourPlayer", content, "4 Players", new Vector2(145, -170), new Vector2(260, 90), fontSize: 30);
        mode.CloseBtn = Build.Button(world, "CloseBtn", content, "Back", new Vector2(0, -295), new Vector2(240, 84), primary: false);
        return root;
    }

    public static Element Waiting(World world)
    {
        var (root, content) = Build.Dialog(world, "Waiting", new Vector2(580, 420), "Finding Opponents");
        Build.Label(world, "Text", content, "Waiting for players to join...", new Vector2(0, 30), new Vector2(520, 80), 28,
            color: GameColors.Secondary);
        root.AddComponent<DialogParts>().Close = Build.Button(world, "Cancel", content, "Cancel", new Vector2(0, -120), new Vector2(240, 84), primary: false);
        return root;
    }

    public static Element CreateOrJoin(World world)
    {
        var (root, content) = Build.Dialog(world, "CreateOrJoin", new Vector2(640, 660), "Play with Friends");
        var chooser = root.AddComponent<CreateOrJoinGame>();
        Hint(world, content, "Room size", 180);
        // The order of these two calls matters, because SizeButton also appends to SelectTick: the
        // tick for two players lands at index 0 and the one for four players at index 1.
        chooser.TwoPlayer = SizeButton(world, content, chooser, "TwoPlayer", "2 Players", -145, chosen: true);
        chooser.FourPlayer = SizeButton(world, content, chooser, "FourPlayer", "4 Players", 145, chosen: false);
        chooser.CreateButton = Build.Button(world, "Create", content, "Create", new Vector2(-145, -40), new Vector2(260, 96));
        chooser.JoinButton = Build.Button(world, "Join", content, "Join", new Vector2(145, -40), new Vector2(260, 96));
        Hint(world, content, "Create a room and share its code, or join with a friend's code", -125, 22);
        chooser.CloseBtn = Build.Button(world, "CloseBtn", content, "Back", new Vector2(0, -225), new Vector2(240, 84), primary: false);
        return root;
    }

    public static Element RoomCode(World world)
    {
        var (root, content) = Build.Dialog(world, "RoomCode", new Vector2(600, 560), "Room Code");
        var parts = root.AddComponent<DialogParts>();
        parts.Message = Build.Label(world, "UpdateText", content, "", new Vector2(0, 70), new Vector2(520, 110), 84, bold: true, color: GameColors.Accent);
        Hint(world, content, "Give this code to your friends. The game starts when the room is full.", -30, 22);
        parts.Confirm = Build.Button(world, "Share", content, "Share", new Vector2(-135, -160), new Vector2(240, 88));
        parts.Confirm.Interactable = false;
        parts.Close = Build.Button(world, "Cancel", content, "Cancel", new Vector2(135, -160), new Vector2(240, 88), primary: false);
        return root;
    }

    public static Element JoinGame(World world)
    {
        var (root, content) = Build.Dialog(world, "JoinGame", new Vector2(600, 520), "Join a Room");
        Hint(world, content, "Type your friend's room code", 95);
        var parts = root.AddComponent<DialogParts>();
        parts.Field = Build.Field(world, "InputField", content, new Vector2(0, 10), new Vector2(420, 90), "Room code");
        parts.Field.CharacterLimit = 7;
        parts.Field.DigitsOnly = true;
        parts.Close = Build.Button(world, "Close", content, "Back", new Vector2(-135, -140), new Vector2(240, 88), primary: false);
        parts.Confirm = Build.Button(world, "YES", content, "YES", new Vector2(135, -140), new Vector2(240, 88));
        return root;
    }

    public static Element Connecting(World world)
    {
        var (root, content) = Build.Dialog(world, "Connecting", new Vector2(600, 440), "Connection lost");
        Hint(world, content, "Your friends' room is kept for a minute.", 40, 24);
        Build.Button(world, "Reconnect", content, "Reconnect", new Vector2(0, -110), new Vector2(420, 96), fontSize: 30);
        return root;
    }

    /// <summary>
    /// Builds a room size button and, as a side effect, appends its tick to the chooser's list, so
    /// the order of the calls decides the tick's index.
    /// </summary>
    private static Button SizeButton(World world, Element content, CreateOrJoinGame chooser, string name, string label, float x, bool chosen)
    {
        var button = Build.Button(world, name, content, label, new Vector2(x, 90), new Vector2(260, 90), primary: false, fontSize: 28);
        // This picks only the first picture and tells the chooser nothing, so the tick drawn as on
        // has to agree with the size the chooser starts from.
        var tick = Build.Picture(world, "Tick", button.Element, chosen ? "tick/on" : "tick/off", new Vector2(95, 0), new Vector2(38));
        chooser.SelectTick.Add(tick.GetComponent<Image>()!);
        return button;
    }

    /// <summary>
    /// Each hint gets the same element name, so a search for "Hint" cannot tell apart the two in a
    /// dialog that has a pair. The longer sentences pass a smaller size to fit the 540 width.
    /// </summary>
    private static void Hint(World world, Element content, string text, float y, float size = 26) =>
        Build.Label(world, "Hint", content, text, new Vector2(0, y), new Vector2(540, 50), size, color: GameColors.Secondary);
}
