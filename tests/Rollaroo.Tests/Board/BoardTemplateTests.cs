using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game;
using Rollaroo.Game.Match;
using Rollaroo.Game.Hosting;
using Rollaroo.Game.Players;
using Rollaroo.Game.Resources;
using Rollaroo.Tests.Engine;
using static Rollaroo.Game.Match.Player;

namespace Rollaroo.Tests.Board;

public class BoardTemplateTests
{
    /// <summary>
    /// Install comes before Load, which needs the template to be known. The single tick gives the
    /// new components their first frame before a test looks at them.
    /// </summary>
    private static (World World, Gameplay Match, BoardQueries Board) NewBoard()
    {
        var world = TestWorld.Create();
        RollarooGame.Install(world);
        var canvas = world.CreateElement("Canvas");
        var board = world.Resources.Load(GameplayTemplate.Path)!.Instantiate(canvas);
        world.Tick(1 / 30.0);
        return (world, board.GetComponent<Gameplay>()!, board.GetComponent<BoardQueries>()!);
    }

    /// <summary>
    /// The number counts from 1, as in the token names, while the list counts from 0.
    /// </summary>
    private static Element Token(Gameplay match, Player seat, int number, int index)
    {
        var token = match.Tokens(seat)[number - 1];
        token.GetComponent<TokenPlace>()!.Index = index;
        return token;
    }

    /// <summary>
    /// GetThrough leaves its answer in Temp, so the list is emptied first to keep an earlier
    /// query's tokens out. Tag and name together are needed because each seat has a Token_1.
    /// </summary>
    private static List<string> SharingWith(BoardQueries board, Element token)
    {
        board.Temp.Clear();
        board.GetThrough(token);
        return board.Temp.Select(t => $"{t.Tag}/{t.Name}").ToList();
    }

    [Fact]
    public void The_board_starts_with_sixteen_tokens_on_their_yard_spots_and_its_geometry_filled()
    {
        var (_, match, _) = NewBoard();
        var points = match.World.Instances.Get<GameBoardPoint>()!;

        foreach (var seat in Seats.All)
        {
            var tokens = match.Tokens(seat);
            Assert.Equal(["Token_1", "Token_2", "Token_3", "Token_4"], tokens.Select(t => t.Name));
            Assert.All(tokens, t => Assert.Equal(Seats.Tag(seat), t.Tag));
            Assert.All(tokens, t => Assert.Equal(0, t.GetComponent<TokenPlace>()!.Index));
            Assert.Equal(57, points.Points(seat).Count);
            Assert.Equal(tokens.Select(t => new Vector3(t.Position, 0)), points.DefaultPositions(seat));
        }

        Assert.Equal(new Vector3(-156, -156, 0), points.DefaultPositions(Player1)[0]);
        Assert.Equal(new Vector3(0, 0, 0), points.Points(Player3)[56]);
        Assert.Equal(-28.57f, points.Points(Player1)[0].X, 1);
        Assert.Equal(-171.43f, points.Points(Player1)[0].Y, 1);
        Assert.Same(match, match.World.Instances.Get<Gameplay>());
    }

    [Fact]
    public void Co_located_tokens_come_own_seat_first_then_the_seats_in_the_query_order()
    {
        var (_, match, board) = NewBoard();
        // All on seat 1's square 14, which is seat 4's start, seat 3's 40 and seat 2's 27.
        var mine = Token(match, Player1, 1, 14);
        Token(match, Player1, 3, 14);
        Token(match, Player4, 2, 1);
        Token(match, Player3, 4, 40);
        Token(match, Player2, 1, 27);
        Token(match, Player2, 2, 28); // the next square: not shared

        Assert.Equal(["Player1/Token_3", "Player2/Token_1", "Player3/Token_4", "Player4/Token_2"], SharingWith(board, mine));
        Assert.Equal(["Player2/Token_1", "Player3/Token_4", "Player1/Token_1", "Player1/Token_3"],
            SharingWith(board, match.Token(Player4, 2)));
    }

    [Fact]
    public void Home_column_squares_are_shared_only_within_one_seat()
    {
        var (_, match, board) = NewBoard();
        var token = Token(match, Player1, 1, 54);
        Token(match, Player1, 2, 54);
        // One square further along the same home column, so it must not be counted.
        Token(match, Player1, 3, 55);
        foreach (var seat in new[] { Player2, Player3, Player4 })
        {
            for (int n = 1; n <= 4; n++)
            {
                // Gives 14, 27, 40 and 1 for n from 1 to 4. The fourth token is then moved to 54,
                // the same index as seat 1's token but in another seat's column.
                Token(match, seat, n, n * 13 % 52 + 1); // anywhere on the track
            }

            Token(match, seat, 4, 54);
        }

        Assert.Equal(["Player1/Token_2"], SharingWith(board, token));
    }

    [Fact]
    public void Take_default_position_puts_a_token_on_its_square_centre_and_a_foreign_tag_is_ignored()
    {
        var (_, match, board) = NewBoard();
        var token = Token(match, Player3, 2, 5);
        // Moves the token off its square, so the check below passes only if the call puts it back.
        token.Position = new Vector2(1, 1);

        board.TakeDefaultPosition(token);
        var expected = BoardGeometry.Point(Player3, 5);
        Assert.Equal(new Vector2(expected.X, expected.Y), token.Position);

        // The tag tells the board which seat a token belongs to. With one that names no seat, the
        // position stays as it was and the query finds nothing.
        token.Tag = "Untagged";
        token.Position = new Vector2(1, 1);
        board.TakeDefaultPosition(token);
        Assert.Equal(new Vector2(1, 1), token.Position);
        Assert.Empty(SharingWith(board, token));
    }
}
