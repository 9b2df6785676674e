using System.Globalization;
using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Players;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>
/// The seat selection "MainMenu/PlayerSelectionPanel": the three seat counts, a group of name fields
/// per count (only the two-seat group shows at first), "Back" and "Start"; against the computer also
/// its level ("Easy", "Normal", "Hard") and the user's colour, in "ComputerChoice".
/// </summary>
internal static class SelectionTemplate
{
    // The seat each field names: with two seats the second field is seat 3.
    private static readonly Player[][] SeatsOfGroup =
    [
        [Player.Player1, Player.Player3],
        [Player.Player1, Player.Player2, Player.Player3],
        Seats.All,
    ];

    public static Element Create(World world)
    {
        var (root, content) = Build.Dialog(world, "PlayerSelectionPanel", new Vector2(640, 940), "Choose Players");
        var selection = root.AddComponent<PlayerSelection>();
        var names = root.AddComponent<SeatNameFields>();

        selection.TwoPlayer = Build.Button(world, "TwoPlayerButton", content, "2 Players", new Vector2(-200, 290), new Vector2(184, 80), fontSize: 28);
        selection.ThreePlayer = Build.Button(world, "ThreePlayerButton", content, "3 Players", new Vector2(0, 290), new Vector2(184, 80), primary: false, fontSize: 28);
        selection.FourPlayer = Build.Button(world, "FourPlayerButton", content, "4 Players", new Vector2(200, 290), new Vector2(184, 80), primary: false, fontSize: 28);

        selection.TwoObject = Group(world, content, "TwoPlayer", SeatsOfGroup[0], names.Two);
        selection.ThreeObject = Group(world, content, "ThreePlayer", SeatsOfGroup[1], names.Three);
        selection.FourObject = Group(world, content, "FourPlayer", SeatsOfGroup[2], names.Four);
        selection.ThreeObject.SetActive(false);
        selection.FourObject.SetActive(false);

        // Shown while a name is as long as a field takes: more is not typed in, and this says why.
        selection.NameLimit = Build.Label(world, "NameLimit", content, "", new Vector2(0, -280), new Vector2(560, 44), 26, color: GameColors.Lose).Element;
        selection.NameLimit.SetActive(false);

        ComputerChoices(world, content, selection);

        selection.Back = Build.Button(world, "Close", content, "Back", new Vector2(-170, -370), new Vector2(220, 90), primary: false);
        selection.GameStart = Build.Button(world, "Start", content, "Start", new Vector2(130, -370), new Vector2(300, 90));
        return root;
    }

    private static readonly string[] Colours = ["Red", "Yellow", "Blue", "Green"];

    // Shown against the computer only, between the seat counts and the (then closer) name rows.
    private static void ComputerChoices(World world, Element content, PlayerSelection selection)
    {
        var choices = Build.Node(world, "ComputerChoice", content);
        foreach (var level in ComputerLevels.All)
        {
            string label = ComputerLevels.Label(level);
            var button = Build.Button(world, label, choices, label, new Vector2(-200 + 200 * (int)level, 185), new Vector2(184, 70),
                primary: false, fontSize: 28);
            selection.LevelButtons.Add(button);
        }

        for (int i = 0; i < Colours.Length; i++)
        {
            var (button, label) = Build.LabelledButton(world, Colours[i], choices, Colours[i], new Vector2(-217.5f + 145 * i, 95), new Vector2(135, 70),
                primary: false, fontSize: 24);
            Build.Picture(world, "Token", button.Element, $"token/{i + 1}/1", new Vector2(-46, 0), new Vector2(32));
            label.Element.Position = new Vector2(15, label.Element.Position.Y);
            label.Element.Size = new Vector2(98, label.Element.Size.Y);
            selection.ColourButtons.Add(button);
        }

        selection.ComputerChoice = choices;
        choices.SetActive(false);
    }

    private static Element Group(World world, Element content, string name, Player[] seats, List<InputField> fields)
    {
        var group = Build.Node(world, name, content, new Vector2(0, 20));
        for (int i = 0; i < seats.Length; i++)
        {
            int number = i + 1;
            var row = Build.Node(world, "Player" + number.ToString(CultureInfo.InvariantCulture), group, new Vector2(0, 150 - i * 105));
            int seat = (int)seats[i] + 1;
            Build.Picture(world, "Colour", row, $"token/{seat}/{number}", new Vector2(-240, 0), new Vector2(64));
            fields.Add(Build.Field(world, "InputField", row, new Vector2(50, 0), new Vector2(440, 80), "Player " + number.ToString(CultureInfo.InvariantCulture)));
        }

        return group;
    }
}
