namespace Rollaroo.Game.Match;

/// <summary>What one of the six offline seat setups leaves out, hands to the computer and hides.</summary>
public sealed record SeatSetup(string Name, Player[] Absent, Player[] Computer, bool AgainstComputer, bool HidesBoost)
{
    public static readonly SeatSetup LocalTwo = new(nameof(Gameplay.LocalTwoPlayer), [Player.Player2, Player.Player4], [], false, true);
    public static readonly SeatSetup LocalThree = new(nameof(Gameplay.LocalThreePlayer), [Player.Player4], [], false, true);
    public static readonly SeatSetup LocalFour = new(nameof(Gameplay.LocalFourPlayer), [], [], false, true);
    public static readonly SeatSetup AndroidTwo = new(nameof(Gameplay.AndroidTwoPlayer), [Player.Player2, Player.Player4], [Player.Player3], true, false);
    public static readonly SeatSetup AndroidThree = new(nameof(Gameplay.AndroidThreePlayer), [Player.Player4], [Player.Player2, Player.Player3], true, false);
    public static readonly SeatSetup AndroidFour = new(nameof(Gameplay.AndroidFourPlayer), [], [Player.Player2, Player.Player3, Player.Player4], true, false);

    public static readonly SeatSetup[] All = [LocalTwo, LocalThree, LocalFour, AndroidTwo, AndroidThree, AndroidFour];

    public int SeatCount => 4 - Absent.Length;

    public override string ToString() => Name;
}
