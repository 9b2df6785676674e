using System.Globalization;
using System.Numerics;
using Rollaroo.Desktop.Art;
using Rollaroo.Game;
using Rollaroo.Game.Match;
using Rollaroo.Testing;
using SkiaSharp;
using Xunit.Abstractions;

namespace Rollaroo.Tests.Desktop.Art;

/// <summary>
/// The seats as every eye tells them apart: the board drawn headless, each seat's colour sampled from its yard,
/// seen through the simulations of the three kinds of colour blindness, and compared by CIEDE2000. A pair that comes
/// too close must differ in the tokens' shape; in the high-contrast colours no pair may come that close.
/// </summary>
public sealed class SeatColourTests(ITestOutputHelper output)
{
    /// <summary>Seat colours at least this far apart (CIEDE2000) are told apart at a glance.</summary>
    public const double Apart = 20;

    // The window the samples are taken in: portrait, the canvas one to one.
    private const int Width = 720;
    private const int Height = 1280;

    // Halfway across the coloured rim of a yard, left of its white plate (cells from the yard's centre).
    private const float RimOffset = -2.44f;

    // Rows of the test data of Sharma, Wu and Dalal (2005): L*a*b* of two colours and their CIEDE2000 difference.
    [Theory]
    [InlineData(50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425)]
    [InlineData(50.0000, 3.1571, -77.2803, 50.0000, 0.0000, -82.7485, 2.8615)]
    [InlineData(50.0000, -1.3802, -84.2814, 50.0000, 0.0000, -82.7485, 1.0000)]
    [InlineData(50.0000, 0.0000, 0.0000, 50.0000, -1.0000, 2.0000, 2.3669)]
    [InlineData(50.0000, -0.0010, 2.4900, 50.0000, 0.0009, -2.4900, 4.8045)]
    [InlineData(50.0000, -0.0010, 2.4900, 50.0000, 0.0011, -2.4900, 4.7461)]
    [InlineData(50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0009, 7.1792)]
    [InlineData(50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0011, 7.2195)]
    [InlineData(50.0000, 2.5000, 0.0000, 73.0000, 25.0000, -18.0000, 27.1492)]
    [InlineData(50.0000, 2.5000, 0.0000, 58.0000, 24.0000, 15.0000, 19.4535)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void Ciede2000_gives_the_published_differences_either_way_round(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, ColourDifference.Ciede2000(new Lab(l1, a1, b1), new Lab(l2, a2, b2)), 4);
        Assert.Equal(expected, ColourDifference.Ciede2000(new Lab(l2, a2, b2), new Lab(l1, a1, b1)), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_pair_of_seats_stays_apart_for_every_eye_or_their_tokens_differ_in_shape(bool highContrast)
    {
        var colours = SeatColoursOnTheBoard(highContrast);
        var problems = new List<string>();
        var minima = new List<string>();
        foreach (var vision in Enum.GetValues<Vision>())
        {
            var seen = colours.Select(c => ColourVision.Seen(c.Red, c.Green, c.Blue, vision)).ToArray();
            double least = double.MaxValue;
            for (int i = 0; i < 4; i++)
            {
                for (int j = i + 1; j < 4; j++)
                {
                    double difference = ColourDifference.Ciede2000(seen[i], seen[j]);
                    least = Math.Min(least, difference);
                    string pair = string.Create(CultureInfo.InvariantCulture, $"{vision}: seats {i + 1} and {j + 1} are {difference:0.0} apart");
                    if (difference >= Apart)
                    {
                        continue;
                    }

                    if (highContrast)
                    {
                        problems.Add(pair + ", in the colours meant to keep them apart");
                    }
                    else if (SilhouetteDifference(i + 1, j + 1) < MinimumSilhouetteDifference)
                    {
                        problems.Add(pair + " and their tokens have the same shape");
                    }
                }
            }

            minima.Add(string.Create(CultureInfo.InvariantCulture, $"{vision} {least:0.0}"));
        }

        output.WriteLine($"{(highContrast ? "high contrast" : "usual colours")}: least CIEDE2000 between two seats: {string.Join(", ", minima)}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Tokens of different seats differ in this share of the pixels either one covers, at the least.</summary>
    private const double MinimumSilhouetteDifference = 0.1;

    [Fact]
    public void Each_seat_has_a_silhouette_of_its_own_and_every_token_of_a_seat_has_it()
    {
        for (int first = 1; first <= 4; first++)
        {
            Assert.True(SilhouetteDifference(first, first, secondNumber: 4) < 0.01, $"seat {first}'s tokens 1 and 4 differ in outline");
            for (int second = first + 1; second <= 4; second++)
            {
                double difference = SilhouetteDifference(first, second);
                Assert.True(difference >= MinimumSilhouetteDifference,
                    string.Create(CultureInfo.InvariantCulture, $"the tokens of seats {first} and {second} differ in {difference:P0} of their outline"));
            }
        }
    }

    [Fact]
    public void Turning_high_contrast_on_and_off_draws_the_board_again_in_those_colours()
    {
        var match = TestMatch.Start(SeatSetup.LocalFour);
        match.Run(1);
        using var camera = new BoardPicture(Width, Height);
        var usual = Sample(camera, match);

        match.World.Settings.SetInt(SettingsKeys.HighContrast, 1);
        match.Step();
        var contrast = Sample(camera, match);

        match.World.Settings.SetInt(SettingsKeys.HighContrast, 0);
        match.Step();
        Assert.Equal(usual, Sample(camera, match));
        for (int seat = 1; seat <= 4; seat++)
        {
            Assert.Equal((seat, false), Nearest(usual[seat - 1]));
            Assert.Equal((seat, true), Nearest(contrast[seat - 1]));
        }
    }

    // Each seat's colour as the board shows it, in a match of four.
    private static SKColor[] SeatColoursOnTheBoard(bool highContrast)
    {
        var match = TestMatch.Start(SeatSetup.LocalFour, beforeSetup: world => world.Settings.SetInt(SettingsKeys.HighContrast, highContrast ? 1 : 0));
        match.Run(1);
        using var camera = new BoardPicture(Width, Height);
        return Sample(camera, match);
    }

    private static SKColor[] Sample(BoardPicture camera, TestMatch match)
    {
        using var picture = camera.Take(match.World);
        return [.. Seats.All.Select(seat =>
        {
            // The tokens stand in the board's own units, one square a pitch; the yard's art is laid out in squares.
            var space = match.Token(seat, 1).Parent!.LocalToCanvas;
            var (c, r) = BoardArtLayout.YardCentre((int)seat + 1);
            var rim = new Vector2((c + RimOffset) * BoardGeometry.Pitch, r * BoardGeometry.Pitch);
            return camera.Sample(picture, Vector2.Transform(rim, space));
        })];
    }

    // The share of pixels covered by one token sprite and not the other, of those covered by either.
    private static double SilhouetteDifference(int firstSeat, int secondSeat, int secondNumber = 1)
    {
        const int Size = 96;
        using var first = SpriteArt.Render($"token/{firstSeat}/1", Size, Size)!;
        using var second = SpriteArt.Render($"token/{secondSeat}/{secondNumber}", Size, Size)!;
        int either = 0, one = 0;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Solid parts only: the soft shadow follows the outline but fades out.
                bool inFirst = first.GetPixel(x, y).Alpha > 200;
                bool inSecond = second.GetPixel(x, y).Alpha > 200;
                either += inFirst || inSecond ? 1 : 0;
                one += inFirst != inSecond ? 1 : 0;
            }
        }

        return (double)one / either;
    }

    // The seat colour of either palette a sampled colour is closest to: its seat and whether it is the high-contrast one.
    private static (int Seat, bool HighContrast) Nearest(SKColor sample) =>
        (from palette in new[] { SeatPalette.Standard, SeatPalette.HighContrast }
         from seat in Enumerable.Range(1, 4)
         let colour = palette.Seat(seat)
         orderby Square(sample.Red - colour.Red) + Square(sample.Green - colour.Green) + Square(sample.Blue - colour.Blue)
         select (seat, palette == SeatPalette.HighContrast)).First();

    private static int Square(int value) => value * value;
}
