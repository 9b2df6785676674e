using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Board;

/// <summary>
/// Board queries the walks and the layout share: which tokens stand on a token's square,
/// putting tokens back on their squares or yard spots, and drawing layers.
/// </summary>
public class BoardQueries : Component
{
    /// <summary>The shared result list of the co-location queries; callers clear it first.</summary>
    public List<Element> Temp = [];

    public const double FlightHomeSeconds = 0.4;

    private Gameplay? _match;
    private GameBoardPoint? _points;

    protected override void Start() => World.Instances.Register(this);

    /// <summary>
    /// The tokens on <paramref name="Token"/>'s square, the token itself excluded; with <paramref name="Adjust"/>
    /// it is appended last when it has company. Returns the shared list: use it before the next query.
    /// </summary>
    public List<Element> TokensSharingSquare(Element Token, bool Adjust)
    {
        Temp.Clear();
        GetThrough(Token);
        if (Temp.Count > 0 && Adjust)
        {
            Temp.Add(Token);
        }

        return Temp;
    }

    /// <summary>A captured token: back on the yard's books at once, on its yard spot after a short flight (none at Instant).</summary>
    public void SendCapturedToYard(Element token) => SendToYard(token, Gameplay?.Pace.Seconds(FlightHomeSeconds) ?? FlightHomeSeconds);

    /// <summary>A token back in its yard: on the books at once, on its yard spot after <paramref name="flight"/> seconds (0: at once).</summary>
    public void SendToYard(Element token, double flight)
    {
        var seat = Seats.FromTag(token.Tag);
        int number = Seats.TokenNumber(token.Name);
        var place = token.GetComponent<TokenPlace>();
        var points = Points;
        if (seat is null || number == 0 || place is null || points is null)
        {
            return;
        }

        var spot = points.DefaultPositions(seat.Value)[number - 1];
        World.Tweens.KillAll(token);
        if (flight > 0)
        {
            World.Tweens.Move(token, new Vector2(spot.X, spot.Y), flight);
        }
        else
        {
            token.Position = new Vector2(spot.X, spot.Y);
            token.Scale = Vector2.One;
            DestroyLayer(token);
        }

        place.Show(0);
    }

    /// <summary>Gives a token its own drawing layer; without <paramref name="Default"/> only a token that has one is changed.</summary>
    public void CreateLayer(Element token, int Layer, bool Default)
    {
        if (!token.OverrideSorting)
        {
            if (!Default)
            {
                return;
            }

            token.OverrideSorting = true;
        }

        token.SortOrder = Layer;
    }

    public void DestroyLayer(Element token)
    {
        token.OverrideSorting = false;
        token.SortOrder = 0;
    }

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
    public void TakeDefaultPosition(Element token)
    {
        var seat = Seats.FromTag(token.Tag);
        var points = Points;
        int index = IndexOf(token);
        if (seat is null || points is null || index is < 1 or > BoardGeometry.Home)
        {
            return;
        }

        var point = points.Points(seat.Value)[index - 1];
        token.Position = new Vector2(point.X, point.Y);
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

    internal static int IndexOf(Element token) => token.GetComponent<TokenPlace>()?.Index ?? 0;
}
