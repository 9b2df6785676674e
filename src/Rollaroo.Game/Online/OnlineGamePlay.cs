using Rollaroo.Engine;
using Rollaroo.Engine.Elements;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Online;

/// <summary>
/// The board's online match: switched on in place of the offline <see cref="Gameplay"/> when the
/// main menu starts an online game. It lays the board out for two or four seats and holds the colour
/// the user chose; the turns themselves run by the room's protocol.
/// </summary>
public class OnlineGamePlay : Component
{
    public static OnlineGamePlay? Instance
    {
        get => World.Current.Instances.Get<OnlineGamePlay>();
        set => World.Current.Instances.Set(value);
    }

    /// <summary>The colour chosen for the user's tokens: 1 red, 2 yellow, 3 blue, 4 green.</summary>
    public int PawnSelect = 1;

    public bool IsGameOver;

    /// <summary>The seats of this match, the user's own always <see cref="Player.Player1"/>.</summary>
    public IReadOnlyList<Player> SeatsInPlay { get; private set; } = Seats.All;

    private Gameplay? Board => GetComponent<Gameplay>();

    protected override void Start() => World.Instances.Register(this);

    public void SetPawnSelect(int PawnSelect) => this.PawnSelect = PawnSelect;

    /// <summary>Two seats: the user at the bottom left, the opponent across the board.</summary>
    public void LocalTwoPlayer() => Lay([Player.Player1, Player.Player3]);

    public void LocalFourPlayer() => Lay(Seats.All);

    private void Lay(Player[] seats)
    {
        SeatsInPlay = seats;
        IsGameOver = false;
        if (Board is not { } board)
        {
            return;
        }

        foreach (var seat in Seats.All)
        {
            bool inPlay = seats.Contains(seat);
            board.SetOut(seat, !inPlay);
            foreach (var token in board.Tokens(seat))
            {
                token.SetActive(inPlay);
            }

            // No die is pressed before the room's first turn.
            board.Dices[(int)seat].Interactable = false;
            board.Dices[(int)seat].Element.SetActive(inPlay);
            Element.Find("Content/PlayerNamePanel/" + Seats.Tag(seat))?.SetActive(inPlay);
            Element.Find("Content/ProfilePanel/" + Seats.Tag(seat))?.SetActive(inPlay);
        }

        Element.Find("Content/Undo")?.SetActive(false);
    }
}
