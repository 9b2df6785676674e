using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Rollaroo.Server;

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
