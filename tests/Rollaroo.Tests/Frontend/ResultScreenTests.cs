using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Platform;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>Who the result screen names, which screen it is, and how often it cheers.</summary>
public class ResultScreenTests
{
    private const Player P1 = Player.Player1;
    private const Player P2 = Player.Player2;
    private const Player P3 = Player.Player3;

    // The seats that bring all four tokens home, in that order; the match must end with the last of them.
    [Theory]
    [InlineData(true, 2, "1", "You win", true, 2)]
    [InlineData(true, 2, "3", "CPU 1 wins", false, 1)]
    [InlineData(true, 4, "3", "CPU 2 wins", false, 1)]
    [InlineData(true, 3, "2", "CPU 1 wins", false, 1)]
    [InlineData(false, 2, "3", "Player 2 wins", true, 2)]
    [InlineData(false, 3, "2,1", "Player 2 wins", true, 2)]
    public void The_result_names_the_first_finisher(bool againstComputer, int seats, string finishers, string headline, bool winning, int cheers)
    {
        var output = new RecordingAudioOutput();
        var menu = MenuDevice.AtMainMenu(device: TestDevices.Create(services: s => s.Set<IAudioOutput>(output)));
        var gameplay = menu.StartMatch(againstComputer, seats);
        var match = TestMatch.Of(menu.Device, gameplay);
        var order = finishers.Split(',').Select(n => (Player)(int.Parse(n) - 1)).ToArray();

        foreach (var seat in order[..^1])
        {
            match.Home(seat, 1).Home(seat, 2).Home(seat, 3).Home(seat, 4);
            Assert.False(gameplay.IsGameOver, "a pass-and-play match goes on while two seats are left");
        }

        int before = MenuDevice.Cheers(output);
        var last = order[^1];
        match.Home(last, 1).Home(last, 2).Home(last, 3).Home(last, 4);
        match.Run(0.5);

        Assert.True(gameplay.IsGameOver);
        var screen = menu.Find("Canvas/WinningScreen")!;
        Assert.Equal(headline, screen.Find("Content/Result")!.GetComponent<Text>()!.Value);
        Assert.Equal(winning ? "Well played!" : "Game over", screen.Find("Content/Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(cheers, MenuDevice.Cheers(output) - before);
    }

    [Fact]
    public void The_three_seat_pass_and_play_order_puts_the_seat_left_third()
    {
        var menu = MenuDevice.AtMainMenu();
        var match = TestMatch.Of(menu.Device, menu.StartMatch(againstComputer: false, seats: 3));

        match.Home(P3, 1).Home(P3, 2).Home(P3, 3).Home(P3, 4).Home(P1, 1).Home(P1, 2).Home(P1, 3).Home(P1, 4);

        Assert.Equal(["Player 3", "Player 1", "Player 2"], match.Collector.ResultNames);
        Assert.Equal([P3, P1], match.State.Finished);
        Assert.False(match.Gameplay.State.IsOut(P2));
    }
}
