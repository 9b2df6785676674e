using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Engine.Elements;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Players;

/// <summary>
/// Board queries the match and the computer players share: which tokens stand on a token's square,
/// putting tokens back on their squares or yard spots, drawing layers, and the computer's choices.
/// </summary>
public class BoatPerfomance : Component
{
    public static BoatPerfomance? Instance
    {
        get => World.Current.Instances.Get<BoatPerfomance>();
        set => World.Current.Instances.Set(value);
    }

    /// <summary>The shared result list of the co-location queries; callers clear it first.</summary>
    public List<Element> Temp = [];

    internal readonly List<int> SafePosition = [.. BoardGeometry.SafeIndices];

    public const double FlightHomeSeconds = 0.4;

    private Gameplay? _match;
    private GameBoardPoint? _points;

    protected override void Start() => World.Instances.Register(this);

    /// <summary>
    /// The tokens on <paramref name="Token"/>'s square, the token itself excluded; with <paramref name="Adjust"/>
    /// it is appended last when it has company. Returns the shared list: use it before the next query.
    /// </summary>
    public List<Element> GetListOfVuzudodAtSamePosition(Element Token, bool Adjust)
    {
        Temp.Clear();
        GetThrough(Token);
        if (Temp.Count > 0 && Adjust)
        {
            Temp.Add(Token);
        }

        return Temp;
    }

    /// <summary>A captured token: back on the yard's books at once, on its yard spot after a short flight.</summary>
    public void KilledVuzudodAtDefaultPosition(Element Vuzudod) => SendToYard(Vuzudod, FlightHomeSeconds);

    /// <summary>A token back in its yard: on the books at once, on its yard spot after <paramref name="flight"/> seconds (0: at once).</summary>
    public void SendToYard(Element Vuzudod, double flight)
    {
        var seat = Seats.FromTag(Vuzudod.Tag);
        int number = Seats.TokenNumber(Vuzudod.Name);
        var place = Vuzudod.GetComponent<GetCurrentIndex>();
        var points = Points;
        if (seat is null || number == 0 || place is null || points is null)
        {
            return;
        }

        var spot = points.DefaultPositions(seat.Value)[number - 1];
        World.Tweens.KillAll(Vuzudod);
        if (flight > 0)
        {
            World.Tweens.Move(Vuzudod, new Vector2(spot.X, spot.Y), flight);
        }
        else
        {
            Vuzudod.Position = new Vector2(spot.X, spot.Y);
            Vuzudod.Scale = Vector2.One;
            DestroyLayer(Vuzudod);
        }

        place.Index = 0;
    }

    /// <summary>Gives a token its own drawing layer; without <paramref name="Default"/> only a token that has one is changed.</summary>
    public void CreateLayer(Element Vuzudod, int Layer, bool Default)
    {
        if (!Vuzudod.OverrideSorting)
        {
            if (!Default)
            {
                return;
            }

            Vuzudod.OverrideSorting = true;
        }

        Vuzudod.SortOrder = Layer;
    }

    public void DestroyLayer(Element Vuzudod)
    {
        Vuzudod.OverrideSorting = false;
        Vuzudod.SortOrder = 0;
    }

    /// <summary>The first token of the seat in its yard.</summary>
    public Element? FreedomAnyVuzudod(Player Turn, int Dice)
    {
        foreach (var token in SeatTokens(Turn))
        {
            if (IndexOf(token) == 0)
            {
                return token;
            }
        }

        return null;
    }

    /// <summary>The first token on the board whose move would capture.</summary>
    public Element? KillAnyVuzudod(Player Turn, int Dice)
    {
        var match = Gameplay;
        if (match is null)
        {
            return null;
        }

        foreach (var token in SeatTokens(Turn))
        {
            int index = IndexOf(token);
            if (index != 0 && Captures.Victims(match, Turn, index + Dice).Count > 0)
            {
                return token;
            }
        }

        return null;
    }

    /// <summary>The first token on the board whose move ends on a safe square or exactly home.</summary>
    public Element? SafePositionVuzudod(Player Turn, int Dice)
    {
        foreach (var token in SeatTokens(Turn))
        {
            int index = IndexOf(token);
            int landing = index + Dice;
            if (index != 0 && landing <= BoardGeometry.Home && (landing == BoardGeometry.Home || SafePosition.Contains(landing)))
            {
                return token;
            }
        }

        return null;
    }

    /// <summary>Of the tokens on the board that can move, the one furthest along; the earlier in list order on a tie.</summary>
    public Element? MoveAheadVuzudod(Player Turn, int Dice)
    {
        Element? best = null;
        int bestIndex = -1;
        foreach (var token in SeatTokens(Turn))
        {
            int index = IndexOf(token);
            if (index != 0 && index + Dice <= BoardGeometry.Home && index > bestIndex)
            {
                best = token;
                bestIndex = index;
            }
        }

        return best;
    }

    private List<Element> SeatTokens(Player seat) => Gameplay?.Tokens(seat) ?? [];

    // The match and the path points sit beside this component on the board.
    private Gameplay? Gameplay => _match ??= GetComponent<Gameplay>();

    private GameBoardPoint? Points => _points ??= GetComponent<GameBoardPoint>();

    public void GetThroughPlayer1(Element Token) => CollectSharing(Token, Player.Player1, Player.Player2, Player.Player3, Player.Player4);

    public void GetThroughPlayer2(Element Token) => CollectSharing(Token, Player.Player2, Player.Player1, Player.Player3, Player.Player4);

    public void GetThroughPlayer3(Element Token) => CollectSharing(Token, Player.Player3, Player.Player2, Player.Player1, Player.Player4);

    public void GetThroughPlayer4(Element Token) => CollectSharing(Token, Player.Player4, Player.Player2, Player.Player3, Player.Player1);

    /// <summary>The co-location query for whatever seat the token's tag names; nothing for a foreign tag.</summary>
    public void GetThrough(Element token)
    {
        switch (Seats.FromTag(token.Tag))
        {
            case Player.Player1: GetThroughPlayer1(token); break;
            case Player.Player2: GetThroughPlayer2(token); break;
            case Player.Player3: GetThroughPlayer3(token); break;
            case Player.Player4: GetThroughPlayer4(token); break;
        }
    }

    /// <summary>Puts a token on its square's centre at once; for indices 1 to 56.</summary>
    public void TakeDefaultPosition(Element Vuzudod)
    {
        var seat = Seats.FromTag(Vuzudod.Tag);
        var points = Points;
        int index = IndexOf(Vuzudod);
        if (seat is null || points is null || index is < 1 or > BoardGeometry.Home)
        {
            return;
        }

        var point = points.Points(seat.Value)[index - 1];
        Vuzudod.Position = new Vector2(point.X, point.Y);
    }

    private void CollectSharing(Element token, Player own, Player second, Player third, Player fourth)
    {
        var match = Gameplay;
        if (match is null || Seats.FromTag(token.Tag) != own)
        {
            return;
        }

        int index = IndexOf(token);
        foreach (var other in match.Tokens(own))
        {
            if (IndexOf(other) == index && other.Name != token.Name)
            {
                Temp.Add(other);
            }
        }

        if (index > BoardGeometry.LastTrackIndex)
        {
            return;
        }

        AddSharingFrom(match.Tokens(second), second, own, index);
        AddSharingFrom(match.Tokens(third), third, own, index);
        AddSharingFrom(match.Tokens(fourth), fourth, own, index);
    }

    private void AddSharingFrom(List<Element> tokens, Player seat, Player own, int index)
    {
        foreach (var other in tokens)
        {
            if (BoardGeometry.SharesSquare(own, index, seat, IndexOf(other)))
            {
                Temp.Add(other);
            }
        }
    }

    internal static int IndexOf(Element token) => token.GetComponent<GetCurrentIndex>()?.Index ?? 0;
}
