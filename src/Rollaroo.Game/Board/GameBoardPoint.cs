using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Board;

/// <summary>The board's geometry: each seat's 57 path points and four yard spots, filled when the board starts.</summary>
public sealed class GameBoardPoint : Component
{
    public List<Vector3> Player1Points = [];
    public List<Vector3> Player2Points = [];
    public List<Vector3> Player3Points = [];
    public List<Vector3> Player4Points = [];
    public List<Vector3> Player1DefaultPosition = [];
    public List<Vector3> Player2DefaultPosition = [];
    public List<Vector3> Player3DefaultPosition = [];
    public List<Vector3> Player4DefaultPosition = [];

    /// <summary>The path list of a seat: item p is the place of index p + 1.</summary>
    public List<Vector3> Points(Player seat) => seat switch
    {
        Player.Player1 => Player1Points,
        Player.Player2 => Player2Points,
        Player.Player3 => Player3Points,
        _ => Player4Points,
    };

    public List<Vector3> DefaultPositions(Player seat) => seat switch
    {
        Player.Player1 => Player1DefaultPosition,
        Player.Player2 => Player2DefaultPosition,
        Player.Player3 => Player3DefaultPosition,
        _ => Player4DefaultPosition,
    };

    protected override void Start()
    {
        World.Instances.Register(this);
        SetPlayer1Points();
        SetPlayer2Points();
        SetPlayer3Points();
        SetPlayer4Points();
        SetPlayer1DefaultPosition();
        SetPlayer2DefaultPosition();
        SetPlayer3DefaultPosition();
        SetPlayer4DefaultPosition();
    }

    public void SetPlayer1Points() => FillPoints(Player.Player1);

    public void SetPlayer2Points() => FillPoints(Player.Player2);

    public void SetPlayer3Points() => FillPoints(Player.Player3);

    public void SetPlayer4Points() => FillPoints(Player.Player4);

    public void SetPlayer1DefaultPosition() => FillYard(Player.Player1);

    public void SetPlayer2DefaultPosition() => FillYard(Player.Player2);

    public void SetPlayer3DefaultPosition() => FillYard(Player.Player3);

    public void SetPlayer4DefaultPosition() => FillYard(Player.Player4);

    private void FillPoints(Player seat)
    {
        var points = Points(seat);
        for (int index = 1; index <= BoardGeometry.Home; index++)
        {
            points.Add(BoardGeometry.Point(seat, index));
        }
    }

    private void FillYard(Player seat)
    {
        var spots = DefaultPositions(seat);
        for (int number = 1; number <= 4; number++)
        {
            spots.Add(BoardGeometry.YardSpot(seat, number));
        }
    }
}
