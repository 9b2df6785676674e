using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Board;

/// <summary>The board's geometry: each seat's 57 path points and four yard spots, filled when the board starts.</summary>
public sealed class GameBoardPoint : Component
{
    // Seat 1 first.
    private readonly List<Vector3>[] _paths = [[], [], [], []];
    private readonly List<Vector3>[] _yards = [[], [], [], []];

    /// <summary>The path list of a seat: item p is the place of index p + 1.</summary>
    public List<Vector3> Points(Player seat) => _paths[(int)seat];

    /// <summary>The four yard spots of a seat, token 1 first.</summary>
    public List<Vector3> DefaultPositions(Player seat) => _yards[(int)seat];

    protected override void Start()
    {
        World.Instances.Register(this);
        foreach (var seat in Seats.All)
        {
            FillPoints(seat);
        }

        foreach (var seat in Seats.All)
        {
            FillYard(seat);
        }
    }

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
