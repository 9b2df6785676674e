using Rollaroo.Engine;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// A result screen: the headline, two token pictures, every seat's place as far as the match decided it,
/// "Keep playing" while the match may go on to decide the rest, and the way home. Online it may open while
/// the others still play for the places: its places follow the board's match until the last is decided.
/// </summary>
public class WinningScreen : Component
{
    private static readonly string[] PlaceWords = ["1st", "2nd", "3rd", "4th"];

    public Text? Result;
    public Image? Token1;
    public Image? Token2;

    /// <summary>"Place1" to "Place4", each with its "Place", "Colour" and "Name".</summary>
    public Element? Places;

    public Button? KeepPlaying;

    /// <summary>Online, under the headline: who won, as a sentence ("Anna wins"), for a user who did not.</summary>
    public Text? WinnerLine;

    /// <summary>Online, beside "Keep playing": the user's turns run on while the screen is open.</summary>
    public Text? PlayOnHint;

    /// <summary>What the hint beside "Keep playing" says online.</summary>
    public const string PlayOnHintText = "Your turns run on meanwhile";

    public string Red = "token/1/1";
    public string Yellow = "token/2/1";
    public string Blue = "token/3/1";
    public string Green = "token/4/1";

    /// <summary>The match whose result this screen shows; handed in by the board that opens it.</summary>
    public Match.Match? Match;

    /// <summary>The board that opened the screen: online its match (taken up anew after a lost connection) is the one shown.</summary>
    public Board.Gameplay? Board;

    // What the places were last drawn from: the match, its finishes and departures, and whether it was over.
    private (Match.Match? Match, int Finished, int Left, bool Over) _shown;

    /// <summary>The seat whose colour the token pictures show offline; set by the collector.</summary>
    public Player? Winner;

    /// <summary>The token picture of each seat as the board shows it, seat 1 first; by seat number where none was handed in.</summary>
    public string[]? SeatSprites;

    // The match shown: the board's own online, as it may take a match up anew under the screen.
    private Match.Match? Shown => Board is { Match: { Mode: MatchMode.Online } online } ? online : Match;

    protected override void Start() => DisplayResult();

    /// <summary>Runs once, when the screen first shows.</summary>
    public void DisplayResult()
    {
        if (Shown is { Mode: MatchMode.Online } match)
        {
            // Online the headline says it from the user's side; scripts and the bench read these two.
            bool won = match.Winner == Player.Player1;
            SetHeadline(won ? "YOU WIN" : "YOU LOSE");
            if (WinnerLine is not null)
            {
                WinnerLine.Value = !won && match.Winner is { } winner ? Headline(match[winner].Name) : "";
            }

            // The user's own colour (red where none was chosen, as in a code room).
            // The board's online part may be gone under the screen: red then.
            int colour = World.Instances.Get<Online.OnlineGamePlay>() is { } online ? online.PawnNumber : 1;
            ShowTokens(SpriteOf(colour == 0 ? 1 : colour));
        }
        else
        {
            SetHeadline(Match is { Result: [var first, ..] } offline ? Headline(offline[first].Name) : "");
            if (Winner is { } seat)
            {
                ShowTokens(SpriteOf((int)seat + 1));
            }
        }

        ShowStandings();
        World.Instances.Require<SoundsManager>().PlayCheerSound();
    }

    // Online the others may still be playing for the places: the screen follows each finish and departure.
    protected override void Update()
    {
        if (Shown is { Mode: MatchMode.Online } match && Key(match) != _shown)
        {
            ShowStandings();
        }
    }

    // Looked at every frame: counted without a query.
    private static (Match.Match?, int, int, bool) Key(Match.Match match)
    {
        int left = 0;
        foreach (var seat in Seats.All)
        {
            left += match[seat].Left ? 1 : 0;
        }

        return (match, match.State.Finished.Count, left, match.IsOver);
    }

    private void ShowStandings()
    {
        var match = Shown;
        _shown = match is null ? default : Key(match);
        ShowPlaces();

        // Online the user plays on while their seat plays for a place; against the computer while the match may go on.
        bool playOn = match is { Mode: MatchMode.Online } online ? online.IsPlaying(Player.Player1) : match is { CanKeepPlaying: true };
        KeepPlaying?.Element.SetActive(playOn);
        PlayOnHint?.Element.SetActive(playOn && match is { Mode: MatchMode.Online });
    }

    /// <summary>The headline as a sentence: "You win", "CPU 1 wins".</summary>
    public static string Headline(string winner) => winner == "You" ? "You win" : winner + " wins";

    /// <summary>"1st" to "4th"; a dash for a place not decided yet.</summary>
    public static string PlaceWord(int? place) => place is >= 1 and <= 4 ? PlaceWords[place.Value - 1] : "\u2013";

    /// <summary>The token picture of a colour number: 1 red, 2 yellow, 3 blue, 4 green, anything else red.</summary>
    public string SpriteOf(int colour) => colour switch
    {
        2 => Yellow,
        3 => Blue,
        4 => Green,
        _ => Red,
    };

    private void ShowPlaces()
    {
        var match = Shown;
        var standings = match?.Standings ?? [];
        for (int row = 0; row < 4; row++)
        {
            if (Places?.Find("Place" + (row + 1)) is not { } line)
            {
                continue;
            }

            line.SetActive(row < standings.Count);
            if (row >= standings.Count)
            {
                continue;
            }

            var (seat, place) = standings[row];
            SetText(line, "Place", PlaceWord(place));
            SetText(line, "Name", match![seat].Name);
            if (line.Find("Colour")?.GetComponent<Image>() is { } colour)
            {
                colour.Sprite = SeatSprites?[(int)seat] ?? SpriteOf((int)seat + 1);
            }
        }
    }

    private static void SetText(Element line, string child, string text)
    {
        if (line.Find(child)?.GetComponent<Text>() is { } label)
        {
            label.Value = text;
        }
    }

    private void SetHeadline(string text)
    {
        if (Result is not null)
        {
            Result.Value = text;
        }
    }

    private void ShowTokens(string sprite)
    {
        if (Token1 is not null)
        {
            Token1.Sprite = sprite;
        }

        if (Token2 is not null)
        {
            Token2.Sprite = sprite;
        }
    }
}
