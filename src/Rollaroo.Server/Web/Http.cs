using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Rollaroo.Server.Web;

/// <summary>Small helpers of the JSON endpoints: answers written by hand, bodies read with a cap.</summary>
internal static class Http
{
    /// <summary>
    /// A JSON answer. Non-ASCII and HTML-sensitive characters are escaped, unless <paramref name="encoder"/> says
    /// otherwise (an address reads better with its '&amp;' as it is).
    /// </summary>
    public static async Task JsonAsync(HttpContext context, int status, Action<Utf8JsonWriter> write, JavaScriptEncoder? encoder = null)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = encoder }))
        {
            write(json);
        }

        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = buffer.WrittenCount;
        await context.Response.Body.WriteAsync(buffer.WrittenMemory, context.RequestAborted);
    }

    /// <summary>A refusal: <c>{"error": "..."}</c>.</summary>
    public static Task ErrorAsync(HttpContext context, int status, string message) =>
        JsonAsync(context, status, json =>
        {
            json.WriteStartObject();
            json.WriteString("error", message);
            json.WriteEndObject();
        });

    /// <summary>
    /// A JSON request body of at most <paramref name="limit"/> bytes whose text is sound: valid UTF-8, and no string or
    /// member name holding a lone surrogate. Null once a 400 saying what is wrong has been answered. Whether the
    /// text is JSON at all is for the caller's parser to say.
    /// </summary>
    public static async Task<byte[]?> ReadJsonBodyAsync(HttpContext context, int limit)
    {
        var body = await ReadBodyAsync(context, limit);
        var problem = body is null ? $"the body is over {limit} bytes" : TextProblem(body);
        if (problem is not null)
        {
            await ErrorAsync(context, StatusCodes.Status400BadRequest, problem);
            return null;
        }

        return body;
    }

    /// <summary>What makes a JSON text unreadable as text, or null.</summary>
    public static string? TextProblem(ReadOnlySpan<byte> json)
    {
        if (!Utf8.IsValid(json))
        {
            return "the body is not valid UTF-8";
        }

        var reader = new Utf8JsonReader(json);
        try
        {
            while (reader.Read())
            {
                // Only an escape can spell a lone surrogate in valid UTF-8; reading it as a string refuses one.
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped)
                {
                    reader.GetString();
                }
            }
        }
        catch (JsonException)
        {
            // Not JSON: the caller's parser says so in its own words.
        }
        catch (InvalidOperationException)
        {
            return @"a string holds a lone surrogate (an escape from \ud800 to \udfff without its pair)";
        }

        return null;
    }

    /// <summary>The request body, or null when it is longer than <paramref name="limit"/> bytes.</summary>
    public static async Task<byte[]?> ReadBodyAsync(HttpContext context, int limit)
    {
        if (context.Request.ContentLength > limit)
        {
            return null;
        }

        var buffer = new byte[limit + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await context.Request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted);
            if (read == 0)
            {
                return buffer[..length];
            }

            length += read;
        }

        return null;
    }
}
