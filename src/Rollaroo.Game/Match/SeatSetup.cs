namespace Rollaroo.Game.Match;

/// <summary>What one of the six offline seat setups leaves out, hands to the computer and hides.</summary>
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

    public override string ToString() => Name;
}
