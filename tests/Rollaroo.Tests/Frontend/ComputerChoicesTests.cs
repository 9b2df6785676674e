using Rollaroo.Engine;
using Rollaroo.Game;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>Against the computer the seat selection also chooses its level and the user's colour, and the match gets both.</summary>
public class ComputerChoicesTests
{
    // Seats by number; names for seats 1 to 4.
    [Theory]
    [InlineData(2, "Hard", "Blue", 3, "2,4", "1", "CPU 1,,You,")]
    [InlineData(3, "Easy", "Yellow", 2, "1", "3,4", ",You,CPU 1,CPU 2")]
    [InlineData(4, "Normal", "Green", 4, "", "1,2,3", "CPU 1,CPU 2,CPU 3,You")]
    [InlineData(3, "Hard", "Red", 1, "4", "2,3", "You,CPU 1,CPU 2,")]
    public void The_level_and_colour_chosen_reach_the_match(int seats, string level, string colour, int own, string absent, string computer, string names)
    {
        var menu = MenuDevice.AtMainMenu().Tap("Play vs Computer").Tap($"{seats} Players", settle: 0.1).Tap(level, settle: 0.1).Tap(colour, settle: 0.1);
        menu.Tap("Start");
        var board = menu.Match!;
        var match = board.Match;

        Assert.Equal(ComputerLevels.Parse(level), match.ComputerLevel);
        Assert.Equal((Player)(own - 1), match.OwnSeat);
        Assert.Equal(match.OwnSeat, match.Turn);
        Assert.Equal(absent, Numbers(s => match[s].Kind == SeatKind.Absent));
        Assert.Equal(computer, Numbers(s => match[s].Kind == SeatKind.Computer));
        Assert.Equal(names, string.Join(',', Seats.All.Select(s => match[s].Kind == SeatKind.Absent ? "" : match[s].Name)));
        Assert.True(board.Dices[own - 1].Interactable, "the user's die may be pressed");
    }

    [Fact]
    public void The_user_in_another_seat_rolls_moves_and_wins_while_the_computer_plays_seat_1()
    {
        var menu = MenuDevice.AtMainMenu().Tap("Play vs Computer").Tap("2 Players", settle: 0.1).Tap("Blue", settle: 0.1);
        menu.Tap("Start");
        var you = Player.Player3;
        var match = TestMatch.Of(menu.Device, menu.Match!).Home(you, 1).Home(you, 2).Home(you, 3).Put(you, 4, 50);
        match.Dice.Enqueue(2);
        match.TapDie(you);
        match.Run(2);
        Assert.Equal(52, match.Index(you, 4));

        // Seat 1's computer rolls (nothing to move) and the turn comes back.
        match.Dice.Enqueue(3, 5);
        match.RunUntil(() => menu.Match!.PlayerTurn == you && menu.Match.Dices[(int)you].Interactable, 10);
        match.TapDie(you);
        match.Run(3);

        Assert.Equal(["WinningScreen", "Gameplay"], menu.StackNames);
        Assert.Equal("You win", menu.Find("Canvas/WinningScreen/Content/Result")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_level_is_kept_in_the_settings_and_a_value_it_does_not_know_reads_normal()
    {
        var menu = MenuDevice.AtMainMenu();
        Assert.Equal(ComputerLevel.Normal, Opened(menu).Level);

        menu.Tap("Hard", settle: 0.1).Tap("Back");
        Assert.Equal("Hard", menu.World.Settings.GetString(SettingsKeys.ComputerLevel));
        var reopened = Opened(menu);
        Assert.Equal(ComputerLevel.Hard, reopened.Level);
        Assert.Equal("button/primary", reopened.Element.Find("Content/ComputerChoice/Hard")!.GetComponent<Image>()!.Sprite);

        menu.Tap("Back");
        menu.World.Settings.SetString(SettingsKeys.ComputerLevel, "Impossible");
        Assert.Equal(ComputerLevel.Normal, Opened(menu).Level);
    }

    [Fact]
    public void In_pass_and_play_the_selection_offers_neither_level_nor_colour()
    {
        var menu = MenuDevice.AtMainMenu().Tap("Pass and Play");

        Assert.False(menu.Find("Canvas/PlayerSelectionPanel/Content/ComputerChoice")!.ActiveSelf);
        Assert.Null(menu.ButtonLabelled("Hard"));
    }

    private static PlayerSelection Opened(MenuDevice menu) =>
        menu.Tap("Play vs Computer").Find("Canvas/PlayerSelectionPanel")!.GetComponent<PlayerSelection>()!;

    private static string Numbers(Func<Player, bool> which) =>
        string.Join(',', Seats.All.Where(which).Select(s => (int)s + 1));
}
