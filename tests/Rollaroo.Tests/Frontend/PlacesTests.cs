using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>The result screen's places, "Keep playing" against the computer, and the seat selection's names.</summary>
public class PlacesTests
{
    private const Player P1 = Player.Player1;
    private const Player P2 = Player.Player2;
    private const Player P3 = Player.Player3;

    [Fact]
    public void Against_the_computer_the_first_finisher_is_placed_and_keep_playing_decides_the_rest()
    {
        var menu = MenuDevice.AtMainMenu();
        var gameplay = menu.StartMatch(againstComputer: true, seats: 4);
        var match = TestMatch.Of(menu.Device, gameplay);

        match.Home(P3, 1).Home(P3, 2).Home(P3, 3).Home(P3, 4);
        match.Run(0.5);

        Assert.Equal("CPU 2 wins", Headline(menu));
        Assert.Equal(["1st CPU 2", "\u2013 You", "\u2013 CPU 1", "\u2013 CPU 3"], Places(menu));
        Assert.Equal(gameplay.Token(P3, 1).GetComponent<Image>()!.Sprite, Colour(menu, 1));
        Assert.Equal(gameplay.Token(P1, 1).GetComponent<Image>()!.Sprite, Colour(menu, 2));
        Assert.NotEqual(Colour(menu, 1), Colour(menu, 2));

        menu.Tap("Keep playing");

        Assert.Equal(["Gameplay"], menu.StackNames);
        Assert.False(gameplay.Match.IsOver);
        Assert.All(gameplay.Tokens(P1), token => Assert.True(token.ActiveSelf));
        Assert.All(gameplay.Tokens(P3), token => Assert.False(token.ActiveSelf));

        match.Home(P2, 1).Home(P2, 2).Home(P2, 3).Home(P2, 4);
        Assert.False(gameplay.Match.IsOver);
        match.Home(P1, 1).Home(P1, 2).Home(P1, 3).Home(P1, 4);
        match.RunUntil(() => menu.StackNames.FirstOrDefault() == "WinningScreen", seconds: 10);
        match.Run(0.5);

        Assert.Equal(["WinningScreen", "Gameplay"], menu.StackNames);
        Assert.Equal("CPU 2 wins", Headline(menu));
        Assert.Equal(["1st CPU 2", "2nd CPU 1", "3rd You", "4th CPU 3"], Places(menu));
        Assert.False(menu.Find("Canvas/WinningScreen/Content/KeepPlaying")!.ActiveSelf);

        menu.Tap("Home");
        Assert.Empty(menu.StackNames);
    }

    [Theory]
    [InlineData(false, 3, "2,1", "Player 2 wins", "1st Player 2,2nd Player 1,3rd Player 3")]
    [InlineData(true, 2, "1", "You win", "1st You,2nd CPU 1")]
    public void With_nothing_left_to_play_for_every_place_shows_and_there_is_no_keep_playing(bool againstComputer, int seats, string finishers,
        string headline, string places)
    {
        var menu = MenuDevice.AtMainMenu();
        var match = TestMatch.Of(menu.Device, menu.StartMatch(againstComputer, seats));
        foreach (var seat in finishers.Split(',').Select(n => (Player)(int.Parse(n) - 1)))
        {
            match.Home(seat, 1).Home(seat, 2).Home(seat, 3).Home(seat, 4);
        }

        match.Run(0.5);

        Assert.Equal(headline, Headline(menu));
        Assert.Equal(places.Split(','), Places(menu));
        Assert.False(menu.Find("Canvas/WinningScreen/Content/Places/Place4")!.ActiveSelf);
        Assert.False(menu.Find("Canvas/WinningScreen/Content/KeepPlaying")!.ActiveSelf);
    }

    [Fact]
    public void Blank_seats_are_offered_by_their_number_and_a_name_at_the_limit_says_it_is_one()
    {
        var menu = MenuDevice.AtMainMenu().Tap("Pass and Play");
        var content = menu.Find("Canvas/PlayerSelectionPanel/Content")!;
        var two = content.Find("TwoPlayer")!;
        Assert.Equal(["Player 1", "Player 2"], new[] { 1, 2 }.Select(n => two.Find($"Player{n}/InputField")!.GetComponent<InputField>()!.Placeholder));
        var note = content.Find("NameLimit")!;
        Assert.False(note.ActiveSelf);

        menu.Press(Key.Tab).Press(Key.Tab).Press(Key.Tab).Press(Key.Tab); // three seat counts, then the first name
        menu.Device.Type("Bartholomew Longname");
        menu.Frames(1);

        var field = two.Find("Player1/InputField")!.GetComponent<InputField>()!;
        Assert.Equal("Bartholomew Lo", field.Text);
        Assert.True(note.ActiveSelf);
        Assert.Equal("Names are up to 14 characters", note.GetComponent<Text>()!.Value);

        field.Text = "Bart";
        Assert.False(note.ActiveSelf);
    }

    private static string Headline(MenuDevice menu) => menu.Find("Canvas/WinningScreen/Content/Result")!.GetComponent<Text>()!.Value;

    private static string Colour(MenuDevice menu, int row) =>
        menu.Find($"Canvas/WinningScreen/Content/Places/Place{row}/Colour")!.GetComponent<Image>()!.Sprite ?? "";

    private static string[] Places(MenuDevice menu)
    {
        var places = menu.Find("Canvas/WinningScreen/Content/Places")!;
        return [.. Enumerable.Range(1, 4).Select(n => places.Find($"Place{n}")!).Where(row => row.ActiveSelf)
            .Select(row => row.Find("Place")!.GetComponent<Text>()!.Value + " " + row.Find("Name")!.GetComponent<Text>()!.Value)];
    }
}
