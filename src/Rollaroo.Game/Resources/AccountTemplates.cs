using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Frontend.SignIn;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>The panels about the user: signing in, the player's information, the leaderboard and the update notice.</summary>
internal static class AccountTemplates
{
    public const int LeaderboardRows = 10;

    public static Element SignIn(World world)
    {
        var (root, content) = Build.Dialog(world, "SignIn", new Vector2(620, 760), "Your Account");
        var panel = root.AddComponent<SignInPanel>();
        Build.Label(world, "Hint", content, "Sign in, or make a new account", new Vector2(0, 225), new Vector2(540, 50), 26,
            color: GameColors.Secondary);
        panel.NameField = Build.Field(world, "Name", content, new Vector2(0, 120), new Vector2(520, 84), "Name");
        panel.NameField.CharacterLimit = 24;
        panel.PasswordField = Build.Field(world, "Password", content, new Vector2(0, 15), new Vector2(520, 84), "Password");
        panel.PasswordField.CharacterLimit = 128;
        panel.PasswordField.IsPassword = true;
        panel.PasswordField.EndEdit += _ => panel.SignIn();
        panel.Message = Build.Label(world, "Message", content, "", new Vector2(0, -75), new Vector2(540, 56), 24, color: GameColors.Accent);
        var signIn = Build.Button(world, "SignIn", content, "Sign in", new Vector2(-140, -170), new Vector2(250, 88));
        signIn.AddListener(panel.SignIn);
        var create = Build.Button(world, "Create", content, "Create account", new Vector2(140, -170), new Vector2(250, 88), primary: false, fontSize: 26);
        create.AddListener(panel.CreateAccount);
        var cancel = Build.Button(world, "Cancel", content, "Cancel", new Vector2(0, -285), new Vector2(220, 80), primary: false);
        cancel.AddListener(panel.Cancel);
        panel.CancelButton = cancel;
        panel.Buttons.AddRange([signIn, create, cancel]);
        return root;
    }

    public static Element PlayerInfo(World world)
    {
        var (root, content) = Build.Dialog(world, "PlayerInfo", new Vector2(580, 660), "Player");
        var info = root.AddComponent<PlayerInfo>();
        // Build.Picture returns the element, so its Image has to be fetched, whereas Build.Label
        // returns the Text itself.
        info.UserProfile = Build.Picture(world, "UserProfile", content, ProfilePictures.GuestSprite, new Vector2(0, 150), new Vector2(150)).GetComponent<Image>();
        info.UserName = Build.Label(world, "UserName", content, "", new Vector2(0, 40), new Vector2(520, 56), 34, bold: true, color: GameColors.Ink);
        info.LoginType = Build.Label(world, "LoginType", content, "", new Vector2(0, -10), new Vector2(520, 40), 24, color: GameColors.Secondary);
        Build.Label(world, "WinCaption", content, "Won", new Vector2(-120, -75), new Vector2(200, 40), 26, color: GameColors.Secondary);
        Build.Label(world, "LoseCaption", content, "Lost", new Vector2(120, -75), new Vector2(200, 40), 26, color: GameColors.Secondary);
        // The captions above are fixed and not kept, while the two counts are handed to the
        // component and read 0 until they are written.
        info.WinHands = Build.Label(world, "WinHands", content, "0", new Vector2(-120, -125), new Vector2(200, 60), 44, bold: true, color: GameColors.Ink);
        info.LoseHands = Build.Label(world, "LoseHands", content, "0", new Vector2(120, -125), new Vector2(200, 60), 44, bold: true, color: GameColors.Ink);
        info.Closebtn = Build.Button(world, "Closebtn", content, "Close", new Vector2(0, -245), new Vector2(240, 84));
        return root;
    }

    public static Element UpdateDialogue(World world)
    {
        var (root, content) = Build.Dialog(world, "UpdateDialogue", new Vector2(580, 440), "Update Available");
        Build.Label(world, "Text", content, "A new version of Rollaroo is out.", new Vector2(0, 40), new Vector2(500, 80), 28,
            color: GameColors.Secondary);
        var parts = root.AddComponent<DialogParts>();
        parts.Confirm = Build.Button(world, "Update", content, "Update", new Vector2(-130, -120), new Vector2(230, 88));
        parts.Close = Build.Button(world, "Close", content, "Close", new Vector2(130, -120), new Vector2(230, 88), primary: false);
        return root;
    }

    /// <summary>The leaderboard, part of the game screen and hidden until asked for: ten rows of a picture, a name and the wins.</summary>
    public static Leaderboard Leaderboard(World world, Element canvas)
    {
        // Without the slide the card is built at the centre instead of below the canvas, so
        // activating the root is enough to show it in place.
        var (root, content) = Build.Dialog(world, "LeaderBoard", new Vector2(640, 1120), "Leaderboard", slide: false);
        // Build.Dialog makes its root without a parent, so it is attached to the canvas here.
        root.SetParent(canvas);
        var board = root.AddComponent<Leaderboard>();
        for (int i = 0; i < LeaderboardRows; i++)
        {
            // Rows are 82 apart and 76 high, leaving a gap of 6: row 1 is at 400 and row 10 at 400
            // - 9 * 82 = -338. An eleventh would land at -420, on top of the hint at -405, so a
            // larger LeaderboardRows needs a new layout.
            var row = Build.Node(world, "Row" + (i + 1), content, new Vector2(0, 400 - i * 82), new Vector2(580, 76));
            Build.Label(world, "Rank", row, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-260, 0),
                new Vector2(50, 50), 28, bold: true, color: GameColors.Secondary);
            // PlayerProfile, PlayerName and WinCount each gain one item per pass, so the same
            // index means the same row in all three lists.
            board.PlayerProfile.Add(Build.Picture(world, "Picture", row, ProfilePictures.GuestSprite, new Vector2(-195, 0), new Vector2(64)).GetComponent<Image>()!);
            var name = Build.Label(world, "Name", row, "—", new Vector2(40, 14), new Vector2(360, 40), 28, bold: true, color: GameColors.Ink);
            name.Align = TextAlign.Left;
            board.PlayerName.Add(name);
            var wins = Build.Label(world, "Wins", row, "", new Vector2(40, -20), new Vector2(360, 32), 22, color: GameColors.Secondary);
            wins.Align = TextAlign.Left;
            board.WinCount.Add(wins);
        }

        Build.Label(world, "Hint", content, "Players who sign in are ranked by their wins", new Vector2(0, -405), new Vector2(560, 40), 22,
            color: GameColors.Secondary);
        board.CloseBtn = Build.Button(world, "CloseBtn", content, "Close", new Vector2(0, -480), new Vector2(240, 84));
        // Hidden only once complete; the caller gets the component and must activate its element
        // to show the board.
        root.SetActive(false);
        return board;
    }
}
