namespace Rollaroo.Game.Match;

/// <summary>
/// What one of the six offline seat setups leaves out, hands to the computer and hides; against the computer also
/// which seat is the user's (seat 1 unless chosen) and how well the computer plays.
/// </summary>
/// <remarks><see cref="Name"/> is what the "Match {Setup} started" log line names, kept as it has always read.</remarks>
public sealed record SeatSetup(string Name, Player[] Absent, Player[] Computer, bool AgainstComputer, bool HidesBoost)
{
    public static readonly SeatSetup LocalTwo = new("LocalTwoPlayer", [Player.Player2, Player.Player4], [], false, true);
    public static readonly SeatSetup LocalThree = new("LocalThreePlayer", [Player.Player4], [], false, true);
    public static readonly SeatSetup LocalFour = new("LocalFourPlayer", [], [], false, true);
    public static readonly SeatSetup ComputerTwo = new("AndroidTwoPlayer", [Player.Player2, Player.Player4], [Player.Player3], true, false);
    public static readonly SeatSetup ComputerThree = new("AndroidThreePlayer", [Player.Player4], [Player.Player2, Player.Player3], true, false);
    public static readonly SeatSetup ComputerFour = new("AndroidFourPlayer", [], [Player.Player2, Player.Player3, Player.Player4], true, false);

    public static readonly SeatSetup[] All = [LocalTwo, LocalThree, LocalFour, ComputerTwo, ComputerThree, ComputerFour];

    public int SeatCount => 4 - Absent.Length;

    /// <summary>The user's seat, which opens the match.</summary>
    public Player You { get; init; } = Player.Player1;

    /// <summary>How well the computer seats play.</summary>
    public ComputerLevel Level { get; init; } = ComputerLevel.Normal;

    /// <summary>The setup against the computer with the user at <paramref name="you"/>: every seat turned round the table with it.</summary>
    public SeatSetup For(Player you, ComputerLevel level) => this with
    {
        Absent = [.. Absent.Select(seat => Turned(seat, you))],
        Computer = [.. Computer.Select(seat => Turned(seat, you))],
        You = Turned(You, you),
        Level = level,
    };

    /// <summary>The setup against the computer for two, three or four seats.</summary>
    public static SeatSetup AgainstComputerOf(int seats) => seats switch
    {
        3 => ComputerThree,
        4 => ComputerFour,
        _ => ComputerTwo,
    };

    // Seat 1 goes to the user's seat, and every other seat as far round the table.
    private static Player Turned(Player seat, Player you) => (Player)(((int)seat + (int)you) % Seats.Count);

    public override string ToString() => Name;
}
