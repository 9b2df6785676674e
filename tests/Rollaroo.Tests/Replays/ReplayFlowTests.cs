using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Replays;
using Rollaroo.Testing;
using Rollaroo.Tests.Match;

namespace Rollaroo.Tests.Replays;

/// <summary>Matches played on the board are kept, and played again from the result screen and from "Past matches".</summary>
public class ReplayFlowTests
{
    [Theory]
    [InlineData("AndroidTwoPlayer", 11)]
    [InlineData("AndroidFourPlayer", 12)]
    [InlineData("LocalThreePlayer", 13)]
    public void A_match_played_on_the_board_is_kept_and_its_log_replays_to_the_board_it_ended_on(string setup, int seed)
    {
        var player = new MatchPlayer(SeatSetup.All.Single(s => s.Name == setup), seed).PlayToEnd();
        var board = player.Match.Gameplay.Match;

        var store = MatchLogStore.Of(player.Match.World);
        var kept = Assert.Single(store.Files());
        var log = store.Read(kept);
        var replayed = MatchReplay.Play(log);
        Assert.Equal(board.State.Snapshot(), replayed.State.Snapshot());
        Assert.Equal(board.Result, replayed.Result);
        Assert.Equal(board.Mode, log.Header.Mode);
        Assert.Equal(board.SeatTable.Where(s => s.Kind != SeatKind.Absent).Select(s => s.Name), log.Header.Seats.Select(s => s.Name));
    }

    [Fact]
    public void Replay_on_the_result_screen_steps_plays_and_goes_back_and_past_matches_lists_the_match_to_play_again()
    {
        var menu = MenuDevice.AtMainMenu(seed: 4);
        var gameplay = menu.StartMatch(againstComputer: true, seats: 2);
        var match = TestMatch.Of(menu.Device, gameplay);
        match.Run(3.5);
        match.Home(Player.Player1, 1).Home(Player.Player1, 2).Home(Player.Player1, 3);
        var driver = new SeatDriver(menu.World, gameplay, new Random(4));
        match.RunUntil(() =>
        {
            driver.Act();
            return menu.Find("Canvas/WinningScreen") is { ActiveInHierarchy: true };
        }, seconds: 3000);
        match.Run(1.5);

        menu.Tap("Replay");
        var screen = menu.World.Instances.Get<ReplayScreen>()!;
        var replay = screen.Replay!;
        Assert.False(menu.Find("Canvas/WinningScreen")!.ActiveSelf);
        AssertBoardAt(screen, 0);
        Assert.All(Seats.All, seat => Assert.Equal(seat is Player.Player1 or Player.Player3, screen.Board!.Dices[(int)seat].Element.ActiveSelf));

        menu.Tap("Step >").Tap("Step >").Tap("Step >").Tap("< Step");
        AssertBoardAt(screen, 2);

        menu.Tap(ReplayScreen.PlayLabel);
        Assert.NotNull(menu.ButtonLabelled(ReplayScreen.PauseLabel));
        match.RunUntil(() => replay.AtEnd, seconds: replay.StepCount * ReplayScreen.StepSeconds + 5);
        match.Run(0.5);
        Assert.NotNull(menu.ButtonLabelled(ReplayScreen.PlayLabel));
        AssertBoardAt(screen, replay.StepCount);
        Assert.Equal(gameplay.Match.State.Snapshot().Tokens, screen.Board!.Match.State.Snapshot().Tokens);

        // Back: the result again, with the match board under it as it was.
        menu.Press(Key.Back, settle: 0.5);
        Assert.Null(menu.World.Instances.Get<ReplayScreen>());
        Assert.True(menu.Find("Canvas/WinningScreen")!.ActiveInHierarchy);
        Assert.True(menu.Find("Canvas/Gameplay/Content")!.ActiveInHierarchy);

        menu.Tap("Home", settle: 1);
        menu.Tap("Past matches");
        var row = menu.Find("Canvas/PastMatches/Content/Row1/Text")!.GetComponent<Text>()!;
        Assert.Equal("1 Jan 12:", row.Value[..9]);
        Assert.EndsWith(" · vs Computer · You won", row.Value, StringComparison.Ordinal);
        Assert.False(menu.Find("Canvas/PastMatches/Content/Row2")!.ActiveSelf);

        menu.Device.Tap(menu.Find("Canvas/PastMatches/Content/Row1")!);
        menu.Device.Run(0.5);
        var again = menu.World.Instances.Get<ReplayScreen>()!;
        Assert.Equal(replay.StepCount, again.Replay!.StepCount);
        menu.Press(Key.Back, settle: 0.5).Press(Key.Back, settle: 0.5);
        Assert.True(menu.Find("Canvas/MainMenu")!.ActiveInHierarchy);
    }

    // The replay's board shows the match the replay stands at, token by token, and the step it is at.
    private static void AssertBoardAt(ReplayScreen screen, int step)
    {
        Assert.Equal(step, screen.Replay!.Step);
        var expected = screen.Replay.BuildAt(step).State.Snapshot();
        foreach (var seat in Seats.All)
        {
            for (int number = 1; number <= Seats.TokensPerSeat; number++)
            {
                Assert.Equal(expected.TokenIndex(seat, number), screen.Board!.Shown.TokenIndex(seat, number));
            }
        }

        Assert.StartsWith($"Step {step} of ", screen.Status!.Value, StringComparison.Ordinal);
    }
}
