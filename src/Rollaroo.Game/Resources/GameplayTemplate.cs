using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Engine.Components;
using Rollaroo.Engine.Elements;
using Rollaroo.Game.Match;
using Rollaroo.Game.Players;

namespace Rollaroo.Game.Resources;

/// <summary>The match board "Gameplay/Gameplay": the board picture and the sixteen tokens on their yard spots.</summary>
public static class GameplayTemplate
{
    public const string Path = "Gameplay/Gameplay";

    /// <summary>Fifteen cells of the board's layout units.</summary>
    public const float BoardSize = 15 * BoardGeometry.Pitch;

    /// <summary>The board is laid out in its own units and scaled as a whole onto the canvas.</summary>
    public const float BoardScale = 1.6f;

    public const float TokenSize = 30;

    public static Element Create(World world)
    {
        var root = Build.Node(world, "Gameplay", null, size: new Vector2(720, 1280));
        var gameplay = root.AddComponent<Gameplay>();
        root.AddComponent<GameBoardPoint>();
        root.AddComponent<BoatPerfomance>();

        var content = Build.Node(world, "Content", root, size: new Vector2(720, 1280));
        var board = Build.Picture(world, "Board", content, "board", Vector2.Zero, new Vector2(BoardSize));
        board.Scale = new Vector2(BoardScale);

        foreach (var seat in Seats.All)
        {
            var group = Build.Node(world, Seats.Tag(seat), board);
            for (int number = 1; number <= 4; number++)
            {
                gameplay.Tokens(seat).Add(CreateToken(world, group, seat, number));
            }
        }

        return root;
    }

    private static Element CreateToken(World world, Element parent, Player seat, int number)
    {
        var spot = BoardGeometry.YardSpot(seat, number);
        var token = Build.Picture(world, Seats.TokenName(number), parent, $"token/{(int)seat + 1}/{number}",
            new Vector2(spot.X, spot.Y), new Vector2(TokenSize));
        token.Tag = Seats.Tag(seat);
        token.AddComponent<GetCurrentIndex>();
        token.AddComponent<CircleCollider>().Radius = TokenSize / 2;
        return token;
    }
}
