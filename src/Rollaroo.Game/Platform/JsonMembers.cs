using System.Text.Json;

namespace Rollaroo.Game.Platform;

/// <summary>Reading one member of a server's small JSON answers, where anything unexpected reads as nothing.</summary>
public static class JsonMembers
{
    /// <summary>The string member <paramref name="name"/> of the top-level object, or null.</summary>
    public static string? String(ReadOnlySpan<byte> json, string name)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            using var document = JsonDocument.ParseValue(ref reader);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string? String(string json, string name) => String(System.Text.Encoding.UTF8.GetBytes(json), name);
}
