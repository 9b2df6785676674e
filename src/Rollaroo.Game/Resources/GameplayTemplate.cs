using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Game.Players;
using Rollaroo.Game.Replays;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>
/// The match board "Gameplay/Gameplay": the board with its sixteen tokens on their yard spots, the
/// turn pointer and the markers' container; the seat panels and the bottom bar come from <see cref="SeatPanels"/>.
/// </summary>
public static class GameplayTemplate
{
    public const string Path = ResourcePaths.Gameplay;

    /// <summary>Fifteen cells of the board's layout units.</summary>
    public const float BoardSize = 15 * BoardGeometry.Pitch;

    /// <summary>The board is laid out in its own units and scaled as a whole onto the canvas.</summary>
    public const float BoardScale = 1.6f;

    /// <summary>On a landscape canvas the board takes the full height below the banner's strip, the seats' panels beside it.</summary>
    public const float LandscapeBoardScale = 1.42f;

    public static readonly Vector2 LandscapeBoardCentre = new(0, -CanvasLayout.BannerHeight / 2);

    public const float TokenSize = 30;

    /// <summary>Above stacked tokens (0 to 4), below the move markers (6).</summary>
    public const int PointerLayer = 5;

    public static Element Create(World world)
    {
        var root = Build.FillCanvas(Build.Node(world, "Gameplay", null, size: Build.CanvasSize));
        var gameplay = root.AddComponent<Gameplay>();
        root.AddComponent<GameBoardPoint>();
        root.AddComponent<BoardQueries>();
        var collector = root.AddComponent<FinishLine>();
        root.AddComponent<BoardKeys>();
        // Switched on in place of the offline match when the game is online.
        root.AddComponent<OnlineGamePlay>().Enabled = false;
        root.AddComponent<StartOnlineGame>().Enabled = false;
        root.AddComponent<OnlineTimer>();
        var parts = root.AddComponent<BoardParts>();
        root.AddComponent<MatchRecording>().Follow(gameplay);

        var content = Build.FillCanvas(Build.Node(world, "Content", root, size: Build.CanvasSize));
        var board = Build.Picture(world, "Board", content, "board", Vector2.Zero, new Vector2(BoardSize));
        board.Scale = new Vector2(BoardScale);
        Build.Landscape(board, LandscapeBoardCentre, scale: LandscapeBoardScale);

        foreach (var seat in Seats.All)
        {
            var group = Build.Node(world, Seats.Tag(seat), board);
            for (int number = 1; number <= 4; number++)
            {
                var token = CreateToken(world, group, seat, number);
                token.GetComponent<TokenPlace>()!.Bind(gameplay.Match, seat, number);
                gameplay.Tokens(seat).Add(token);
            }
        }

        var markers = Build.Node(world, "MoveTokenParent", board);
        var pointer = CreatePointer(world, board);
        pointer.MoveTokenParent = markers;
        pointer.LandscapeSpots = [.. Seats.All.Select(SeatPanels.LandscapePointerSpot)];

        SeatPanels.Create(world, content, gameplay, collector, pointer, parts);
        return root;
    }

    private static Element CreateToken(World world, Element parent, Player seat, int number)
    {
        var spot = BoardGeometry.YardSpot(seat, number);
        var token = Build.Picture(world, Seats.TokenName(number), parent, $"token/{(int)seat + 1}/{number}",
            new Vector2(spot.X, spot.Y), new Vector2(TokenSize));
        token.Tag = Seats.Tag(seat);
        token.AddComponent<TokenPlace>();
        token.AddComponent<CircleCollider>().Radius = TokenSize / 2;
        return token;
    }

    // The pointer's own origin sits on the board's vertical axis, off the board; its arrow lies to the
    // left of it, so the seat placements (turned or not) put the arrow beside each seat's panel.
    private static HelpIndicator CreatePointer(World world, Element board)
    {
        var pointer = Build.Node(world, "Pointer", board, new Vector2(0, -290));
        // Its own layer over the seat panels, so its bobbing repaints only itself and not the panels drawn after the board.
        pointer.OverrideSorting = true;
        pointer.SortOrder = PointerLayer;
        var arrow = Build.Picture(world, "Arrow", pointer, "pointer", new Vector2(-24, 0), new Vector2(34));
        arrow.Rotation = -90;
        return pointer.AddComponent<HelpIndicator>();
    }
}
