/*
 * Checks over HTTP whom /graph/me answers and what an id's picture looks like. The profile test
 * presents different tokens, in a header or in the query, and compares the status and the body.
 * The picture tests decode the returned PNG to check its size and pixels, follow the address given
 * when no redirect is wanted, and send sizes, types and ids that must be refused. Each case starts
 * its own server, and pictures are asked for without registering their ids first.
 */
using System.Net;
using System.Text.Json;
using SkiaSharp;
using static Rollaroo.Server.Tests.RecordClient;

namespace Rollaroo.Server.Tests;

/// <summary>/graph: the signed-in account's profile, and every id's picture.</summary>
public sealed class GraphTests
{
    /// <summary>
    /// The caller text picks the request in the switch below, so a new row also needs an arm there,
    /// or the test ends in ArgumentOutOfRangeException.
    /// </summary>
    [Theory]
    [InlineData("account's token in the header", HttpStatusCode.OK)]
    [InlineData("account's token in the query", HttpStatusCode.OK)]
    [InlineData("guest's token", HttpStatusCode.NotFound)]
    [InlineData("no token", HttpStatusCode.Unauthorized)]
    [InlineData("empty token in the query", HttpStatusCode.Unauthorized)]
    [InlineData("forged token", HttpStatusCode.Unauthorized)]
    public async Task Me_is_the_account_a_token_signs_in(string caller, HttpStatusCode expected)
    {
        await using var server = await LiveServer.StartAsync();
        using var client = new RecordClient(server.Address);
        var ann = await client.RegisterAsync("Ann", "correct horse");
        var guest = await client.SignInAsync("phone");
        // Only the last character changes: A becomes B and anything else becomes A, so the text
        // keeps its length and still differs from the real token.
        var forged = ann.Token[..^1] + (ann.Token[^1] == 'A' ? 'B' : 'A');

        var (status, body) = caller switch
        {
            "account's token in the header" => await client.SendAsync(HttpMethod.Get, "/graph/me", ann.Token),
            "account's token in the query" => await client.GetAsync("/graph/me?fields=id,name&access_token=" + Uri.EscapeDataString(ann.Token)),
            "guest's token" => await client.SendAsync(HttpMethod.Get, "/graph/me", guest),
            "no token" => await client.GetAsync("/graph/me"),
            "empty token in the query" => await client.GetAsync("/graph/me?access_token="),
            "forged token" => await client.SendAsync(HttpMethod.Get, "/graph/me", forged),
            _ => throw new ArgumentOutOfRangeException(nameof(caller)),
        };

        Assert.Equal(expected, status);
        if (status == HttpStatusCode.OK)
        {
            // Compares the whole body, so an extra field or another order of fields fails too.
            Assert.Equal($$"""{"id":"{{ann.UserId}}","name":"Ann"}""", body);
        }
        else
        {
            Error(body);
        }
    }

    /// <summary>
    /// The rows fix how a size is found: 50 by 50 when nothing is asked, the named size for a type,
    /// and one given side used for both (width=64 gives 64 by 64). A width or height beats the
    /// type, so large with width=20 gives 20 by 20. Other keys such as g change nothing.
    /// </summary>
    [Theory]
    [InlineData("", 50, 50)]
    [InlineData("?g&width=128&height=128", 128, 128)]
    [InlineData("?height=30&g&width=70", 70, 30)]
    [InlineData("?width=64", 64, 64)]
    [InlineData("?height=1024", 1024, 1024)]
    [InlineData("?width=1&height=1024", 1, 1024)]
    [InlineData("?type=small", 50, 50)]
    [InlineData("?type=normal", 100, 100)]
    [InlineData("?type=large", 200, 200)]
    [InlineData("?type=square", 50, 50)]
    [InlineData("?type=large&width=20", 20, 20)]
    [InlineData("?redirect=true&type=normal", 100, 100)]
    public async Task A_picture_is_a_png_of_the_size_asked(string query, int width, int height)
    {
        await using var server = await LiveServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Address };

        using var answer = await http.GetAsync("/graph/42/picture" + query);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("image/png", answer.Content.Headers.ContentType?.MediaType);
        // Shared caches may keep a picture for a day. The header's text is passed along as the
        // message to show on failure.
        Assert.True(answer.Headers.CacheControl is { Public: true } cache && cache.MaxAge == TimeSpan.FromDays(1), answer.Headers.CacheControl?.ToString());
        using var picture = SKBitmap.Decode(await answer.Content.ReadAsByteArrayAsync());
        Assert.Equal((width, height), (picture.Width, picture.Height));
    }

    [Fact]
    public async Task A_picture_is_a_disc_of_the_ids_own_colour_the_same_each_time()
    {
        await using var server = await LiveServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Address };

        var first = await http.GetByteArrayAsync("/graph/100000000000001/picture?type=large");
        var again = await http.GetByteArrayAsync("/graph/100000000000001/picture?type=large");
        var other = await http.GetByteArrayAsync("/graph/device-7/picture?type=large");

        // Equal byte for byte, so drawing and encoding must both give the same result for the same
        // id.
        Assert.Equal(first, again);
        using var one = SKBitmap.Decode(first);
        using var two = SKBitmap.Decode(other);
        // Transparent outside the disc; the disc's own colour just inside its rim, differing between the ids.
        Assert.Equal(0, one.GetPixel(2, 2).Alpha);
        // The opposite corner: on a 200 pixel side running from 0 to 199, 197 lies as far from the
        // edge as 2 does.
        Assert.Equal(0, one.GetPixel(197, 197).Alpha);
        // On the vertical middle line and 20 pixels below the top, high enough to meet the disc
        // and not the pawn.
        var rimInside = (X: 100, Y: 20);
        Assert.Equal(255, one.GetPixel(rimInside.X, rimInside.Y).Alpha);
        // Shown for these two ids only; it does not say that two ids can never share a colour.
        Assert.NotEqual(one.GetPixel(rimInside.X, rimInside.Y), two.GetPixel(rimInside.X, rimInside.Y));
        // The pawn stands in the middle, white.
        Assert.Equal(SKColors.White, one.GetPixel(100, 140));
    }

    [Fact]
    public async Task Without_redirect_the_answer_says_where_the_picture_is()
    {
        await using var server = await LiveServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Address };

        var (status, body) = await new RecordClient(server.Address).GetAsync("/graph/42/picture?type=large&redirect=false&g");
        using var json = JsonDocument.Parse(body);
        var url = json.RootElement.GetProperty("data").GetProperty("url").GetString()!;
        // Loads the address just as it was handed out, so it has to work as it stands and not
        // merely look right.
        using var picture = SKBitmap.Decode(await http.GetByteArrayAsync(url));

        Assert.Equal(HttpStatusCode.OK, status);
        // The type has been turned into width and height, and neither g nor redirect is carried
        // over. The server's address already ends in a slash, so none follows it. With three
        // dollar signs, the JSON's own double braces stay plain text.
        Assert.Equal($$$"""{"data":{"url":"{{{server.Address}}}graph/42/picture?width=200&height=200","width":200,"height":200}}""", body);
        Assert.Equal((200, 200), (picture.Width, picture.Height));
    }

    /// <summary>
    /// Sides run from 1 to 1024, so 0 and 1025 fall just outside. %2B12 is +12: a sign is refused,
    /// as are a fraction, an empty value, a number too big for an int and a key given twice. Types
    /// are case-sensitive, and a bad one is refused even where a width would have overruled it. The
    /// last three rows put a dot, a letter beyond ASCII and a space in the id.
    /// </summary>
    [Theory]
    [InlineData("/graph/42/picture?width=0")]
    [InlineData("/graph/42/picture?width=1025")]
    [InlineData("/graph/42/picture?height=-5")]
    [InlineData("/graph/42/picture?width=12.5")]
    [InlineData("/graph/42/picture?width=%2B12")]
    [InlineData("/graph/42/picture?width=")]
    [InlineData("/graph/42/picture?width=99999999999")]
    [InlineData("/graph/42/picture?width=10&width=20")]
    [InlineData("/graph/42/picture?type=huge")]
    [InlineData("/graph/42/picture?type=Large")]
    [InlineData("/graph/42/picture?width=20&type=huge")]
    [InlineData("/graph/42/picture?redirect=maybe")]
    [InlineData("/graph/a.b/picture")]
    [InlineData("/graph/%C3%A4/picture")]
    [InlineData("/graph/a%20b/picture")]
    public async Task A_bad_picture_request_is_refused(string path)
    {
        await using var server = await LiveServer.StartAsync();
        using var client = new RecordClient(server.Address);

        var (status, body) = await client.GetAsync(path);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Error(body);
    }
}
