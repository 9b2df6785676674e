using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Engine.Elements;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Players;

/// <summary>
/// Board queries the match and the computer players share: which tokens stand on a token's square,
/// and putting a token back on the centre of its square.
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

    protected override void Start() => World.Instances.Register(this);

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
        var points = GameBoardPoint.Instance;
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
        var match = Gameplay.Instance;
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
