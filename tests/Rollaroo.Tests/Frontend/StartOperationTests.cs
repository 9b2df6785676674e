using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>What each of the six offline starts hands the match: the seat count, the seats and their names.</summary>
public class StartOperationTests
{
    // Seats absent and played by the computer are given by number; names for seats 1 to 4.
    [Theory]
    [InlineData(true, 2, "2,4", "3", "You,,CPU 1,")]
    [InlineData(true, 3, "4", "2,3", "You,CPU 1,CPU 2,")]
    [InlineData(true, 4, "", "2,3,4", "You,CPU 1,CPU 2,CPU 3")]
    [InlineData(false, 2, "2,4", "", "Player 1,,Player 2,")]
    [InlineData(false, 3, "4", "", "Player 1,Player 2,Player 3,")]
    [InlineData(false, 4, "", "", "Player 1,Player 2,Player 3,Player 4")]
    public void Each_start_sets_its_seat_count_seats_and_names(bool againstComputer, int seats, string absent, string computer, string names)
    {
        var menu = MenuDevice.AtMainMenu();
        var match = menu.StartMatch(againstComputer, seats);

        Assert.Equal([seats == 2, seats == 3, seats == 4], [menu.Score.TwoPlayer, menu.Score.ThreePlayer, menu.Score.FourPlayer]);
        Assert.Equal(againstComputer, menu.Main.ChosenMode == Rollaroo.Game.Match.MatchMode.AgainstComputer);
        Assert.Equal(absent, Numbers(s => match.IsOut(s)));
        Assert.Equal(computer, Numbers(s => match.IsComputer(s)));
        Assert.Equal(names, string.Join(',', menu.Main.NameOf(Player.Player1), menu.Main.NameOf(Player.Player2), menu.Main.NameOf(Player.Player3), menu.Main.NameOf(Player.Player4)));
        foreach (var seat in Seats.All.Where(s => !match.IsOut(s)))
        {
            Assert.Equal(names.Split(',')[(int)seat], match.Element.Find($"Content/PlayerNamePanel/{Seats.Tag(seat)}/Text")!.GetComponent<Text>()!.Value);
        }

        Assert.True(menu.Find("Canvas/PlayerSelectionPanel") is null, "the seat selection closed");
    }

    [Theory]
    [InlineData(2, "Ada,", "Ada,,Player 2,")]        // the second field is seat 3, named as the second player
    [InlineData(2, ",Bo", "Player 1,,Bo,")]
    [InlineData(3, "Ada,   ,Cy", "Ada,   ,Cy,")]     // a name of spaces stays as typed
    [InlineData(4, ",,,Di", "Player 1,Player 2,Player 3,Di")]
    public void Typed_names_are_read_from_the_panel_closed_in_the_same_frame(int seats, string typed, string names)
    {
        var menu = MenuDevice.AtMainMenu().Tap("Pass and Play").Tap($"{seats} Players", settle: 0.1);
        var group = menu.Find("Canvas/PlayerSelectionPanel/Content/" + seats switch { 2 => "TwoPlayer", 3 => "ThreePlayer", _ => "FourPlayer" })!;
        var fields = typed.Split(',');
        for (int i = 0; i < fields.Length; i++)
        {
            group.Find($"Player{i + 1}/InputField")!.GetComponent<InputField>()!.Text = fields[i];
        }

        menu.Tap("Start");

        Assert.Equal(names, string.Join(',', menu.Main.NameOf(Player.Player1), menu.Main.NameOf(Player.Player2), menu.Main.NameOf(Player.Player3), menu.Main.NameOf(Player.Player4)));
    }

    [Fact]
    public void Against_the_computer_the_fields_are_locked_and_read_you_and_the_computers_by_position()
    {
        var menu = MenuDevice.AtMainMenu().Tap("Play vs Computer").Tap("4 Players", settle: 0.1).Tap("2 Players", settle: 0.1);
        var panel = menu.Find("Canvas/PlayerSelectionPanel/Content")!;

        Assert.True(panel.Find("TwoPlayer")!.ActiveSelf);
        Assert.False(panel.Find("FourPlayer")!.ActiveSelf);
        var four = Enumerable.Range(1, 4).Select(n => panel.Find($"FourPlayer/Player{n}/InputField")!.GetComponent<InputField>()!).ToList();
        Assert.Equal(["You", "CPU 1", "CPU 2", "CPU 3"], four.Select(f => f.Text));
        Assert.All(four, f => Assert.False(f.Interactable));
        Assert.Equal("button/primary", panel.Find("TwoPlayerButton")!.GetComponent<Image>()!.Sprite);
        Assert.Equal("button/secondary", panel.Find("FourPlayerButton")!.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// Turns the enum's count from 0 into seat numbers from 1, so seats 2 and 4 read "2,4".
    /// </summary>
    private static string Numbers(Func<Player, bool> which) =>
        string.Join(',', Seats.All.Where(which).Select(s => (int)s + 1));
}
