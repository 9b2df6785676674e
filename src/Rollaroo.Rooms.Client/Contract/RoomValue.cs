using System.Runtime.Serialization;
using System.Text.Json.Serialization;

namespace Rollaroo.Rooms.Contract;

/// <summary>
/// One value of an event's content or of a property: a 32-bit int, a 64-bit int, a string, a byte
/// array, or null (nothing set). At most one member is set, so every value keeps its exact type over
/// both the JSON and the MessagePack protocol.
/// </summary>
[DataContract]
public sealed class RoomValue : IEquatable<RoomValue>
{
    public static RoomValue Null { get; } = new();

    [DataMember(Name = "int")]
    [JsonPropertyName("int")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Int { get; init; }

    [DataMember(Name = "long")]
    [JsonPropertyName("long")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? Long { get; init; }

    [DataMember(Name = "str")]
    [JsonPropertyName("str")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Str { get; init; }

    [DataMember(Name = "bytes")]
    [JsonPropertyName("bytes")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public byte[]? Bytes { get; init; }

    /// <summary>
    /// A member other than the four, as the server's reader met it (such as "float"); the server refuses a value
    /// with one. The client's own reader skips such members.
    /// </summary>
    [IgnoreDataMember]
    [JsonIgnore]
    public string? UnknownMember { get; init; }

    [IgnoreDataMember]
    [JsonIgnore]
    public bool IsNull => Int is null && Long is null && Str is null && Bytes is null;

    /// <summary>False when more than one member is set, or an unknown one: such a value is refused by the server.</summary>
    [IgnoreDataMember]
    [JsonIgnore]
    public bool IsWellFormed => UnknownMember is null && (Int is null ? 0 : 1) + (Long is null ? 0 : 1) + (Str is null ? 0 : 1) + (Bytes is null ? 0 : 1) <= 1;

    /// <summary>The value as a plain object: int, long, string, byte[] or null.</summary>
    [IgnoreDataMember]
    [JsonIgnore]
    public object? Value => (object?)Int ?? (object?)Long ?? (object?)Str ?? Bytes;

    /// <summary>Bytes the value takes against the size limits: 4 or 8 for numbers, the UTF-8 length of a string.</summary>
    [IgnoreDataMember]
    [JsonIgnore]
    public int Size => Int is not null ? 4 : Long is not null ? 8 : Str is not null ? System.Text.Encoding.UTF8.GetByteCount(Str) : Bytes?.Length ?? 0;

    public static RoomValue Of(int value) => new() { Int = value };

    public static RoomValue Of(long value) => new() { Long = value };

    public static RoomValue Of(string? value) => value is null ? Null : new() { Str = value };

    public static RoomValue Of(byte[]? value) => value is null ? Null : new() { Bytes = value };

    public bool Equals(RoomValue? other) =>
        other is not null && Int == other.Int && Long == other.Long && Str == other.Str &&
        (Bytes is null ? other.Bytes is null : other.Bytes is not null && Bytes.AsSpan().SequenceEqual(other.Bytes));

    public override bool Equals(object? obj) => Equals(obj as RoomValue);

    public override int GetHashCode() => HashCode.Combine(Int, Long, Str, Bytes?.Length);

    public override string ToString() => Value switch
    {
        null => "null",
        byte[] bytes => Convert.ToHexString(bytes),
        var value => value.ToString() ?? "",
    };
}
