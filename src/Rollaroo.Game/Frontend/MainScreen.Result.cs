using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online.Payloads;
using Rollaroo.Game.Replays;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Frontend;

/// <summary>The menu's answer to a board whose result is ready: the user's record online, then the result screen.</summary>
public partial class MainScreen
{
    /// <summary>The result screen over the board; null before a match ended.</summary>
    public Element? WinningScreen;

    private void AnswerResults(Element board)
    {
        if (board.GetComponent<FinishLine>() is { } collector)
        {
            // Online the winner counts in the records once, when decided; playing on for the places counts for nothing more.
            collector.WinnerDecided += RecordMatchResult;
            collector.ResultReady += won => OpenResultScreen(collector, won);
        }
    }

    /// <summary>
    /// One more match won (true) or lost, shown at once. The server counts it in the user's record itself, from what the
    /// room's devices report; the totals are read back from there once it has (<see cref="ScoreManager.RefreshRecord"/>).
    /// </summary>
    public void RecordMatchResult(bool Increase) => _score.CountShownResult(Increase);

    /// <summary>
    /// Opens the winning (true) or losing screen over the board, named "WinningScreen" either way, with
    /// its "Home" button bound to the way back to the menu and its "Share" (if it has one) to sharing a screenshot, and pushes it.
    /// </summary>
    public void OpenResultScreen(FinishLine collector, bool Result)
    {
        if (Result)
        {
            _sounds.PlayCheerSound();
        }

        var path = Result ? ResourcePaths.WinningScreen : ResourcePaths.LoseScreen;
        if (collector.Element.Parent is not { } canvas || Panels.Open(World, canvas, path, "WinningScreen") is not { } screen)
        {
            return;
        }

        WinningScreen = screen;
        if (screen.GetComponent<Frontend.WinningScreen>() is { } result && collector.GetComponent<Gameplay>() is { } board)
        {
            result.Match = board.Match;
            result.Board = board;
            result.SeatSprites = [.. Seats.All.Select(seat => board.Token(seat, 1).GetComponent<Image>()?.Sprite ?? result.SpriteOf((int)seat + 1))];
            if (board.State.Finished is { Count: > 0 } finished)
            {
                result.Winner = finished[0];
            }
        }

        screen.Find("Content/Home")?.GetComponent<Button>()?.AddListener(collector.HomeAction);
        screen.Find("Content/KeepPlaying")?.GetComponent<Button>()?.AddListener(collector.KeepPlaying);
        screen.Find("Content/Share")?.GetComponent<Button>()?.AddListener(_share.TakeScreenshotAndShare);
        screen.Find("Content/Replay")?.GetComponent<Button>()?.AddListener(() => ReplayMatch(collector));
        _stack.Push(screen);
    }

    /// <summary>The result screen's "Replay": the match just played, from its log, over the result.</summary>
    public void ReplayMatch(FinishLine collector)
    {
        if (collector.GetComponent<MatchRecording>()?.Recorder is { } recorder && collector.Element.Parent is { } canvas)
        {
            ReplayScreen.Open(World, canvas, recorder.ToLog(), "the match just played");
        }
    }
}
