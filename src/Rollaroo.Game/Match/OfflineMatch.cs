using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Engine.Components;
using Rollaroo.Engine.Elements;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Resources;

namespace Rollaroo.Game.Match;

/// <summary>
/// Starts an offline match the way the main menu does: the board from its template, the mode
/// flags, one seat setup and the seat names in the name labels.
/// </summary>
public static class OfflineMatch
{
    public const string UserName = "You";

    public static Gameplay Start(World world, Element parent, SeatSetup setup, IReadOnlyList<string>? names = null)
    {
        GameServices.Ensure(world);
        names ??= DefaultNames(setup);

        var board = world.Resources.Load(GameplayTemplate.Path)!.Instantiate(parent);
        board.Name = "Gameplay";
        var gameplay = board.GetComponent<Gameplay>()!;

        var main = world.Instances.Get<MainScreen>()!;
        main.IsComputer = setup.AgainstComputer;
        main.IsOnline = false;
        main.Player1Name = names[0];
        main.Player2Name = names[1];
        main.Player3Name = names[2];
        main.Player4Name = names[3];

        var score = world.Instances.Get<ScoreManager>()!;
        score.TwoPlayer = setup.SeatCount == 2;
        score.ThreePlayer = setup.SeatCount == 3;
        score.FourPlayer = setup.SeatCount == 4;

        gameplay.Setup(setup);
        foreach (var seat in Seats.All)
        {
            if (board.Find("Content/PlayerNamePanel/" + Seats.Tag(seat))?.GetComponent<Text>() is { } label)
            {
                label.Value = names[(int)seat];
            }
        }

        return gameplay;
    }

    /// <summary>"You" and "Computer 1".. for the computer seats in seat order; "Player N" in pass and play.</summary>
    public static string[] DefaultNames(SeatSetup setup)
    {
        var names = new string[4];
        int computer = 0;
        foreach (var seat in Seats.All)
        {
            int number = (int)seat + 1;
            if (!setup.AgainstComputer)
            {
                names[(int)seat] = "Player " + number.ToString(CultureInfo.InvariantCulture);
            }
            else if (seat == Player.Player1)
            {
                names[(int)seat] = UserName;
            }
            else
            {
                names[(int)seat] = Array.IndexOf(setup.Absent, seat) >= 0
                    ? ""
                    : "Computer " + (++computer).ToString(CultureInfo.InvariantCulture);
            }
        }

        return names;
    }
}
