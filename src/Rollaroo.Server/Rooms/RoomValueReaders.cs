/*
 * Reads and writes RoomValue in JSON and MessagePack, with the same reading rules in both. Each
 * reader collects the members in locals that start as null and builds the value only at the end.
 * The first name outside the contract goes into UnknownMember and its content is skipped, so
 * reading goes on and a later check can refuse the value by name. WithReader puts the MessagePack
 * formatter ahead of the given resolver and hands it that resolver's own formatter, which still
 * does the writing.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// How the server reads a value in either protocol: as the contract says, except that a member other than int,
/// long, str and bytes (such as "float") is kept in <see cref="RoomValue.UnknownMember"/> for the checks to refuse,
/// where the standard readers would skip it and leave a null value behind. A member given as null is unset, as
/// before. Values are written as the standard writers write them.
/// </summary>
internal static class RoomValueReaders
{
    /// <summary>The hub's MessagePack options with this reader of values in front of its resolver.</summary>
    public static MessagePackSerializerOptions WithReader(MessagePackSerializerOptions options) =>
        options.WithResolver(CompositeResolver.Create([new MessagePackFormatter(options.Resolver.GetFormatterWithVerify<RoomValue>())], [options.Resolver]));

    /// <summary>
    /// Names match by exact case, so "Int" counts as unknown. Both switches below treat whatever is
    /// left after int, long and str as bytes, so a name added here needs a case in each of them.
    /// </summary>
    private static bool IsKnown(string member) => member is "int" or "long" or "str" or "bytes";


    public sealed class Json : JsonConverter<RoomValue>
    {
        public override RoomValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A JSON null does not get here, because the serializer turns it into a null RoomValue
            // by itself. What this refuses is a bare number, string or array, for instance.
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException("A value is a JSON object.");
            }

            (int? i, long? l, string? s, byte[]? b, string? unknown) = (null, null, null, null, null);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var member = reader.GetString()!;
                reader.Read();
                if (!IsKnown(member))
                {
                    // Only the first unknown name is kept: {"float":1,"double":2} gives "float".
                    unknown ??= member;
                    // Skip passes over nested content whole, so the inner end brace in
                    // {"float":{"a":1},"int":2} does not end the loop and int is still read.
                    reader.Skip();
                }
                else if (reader.TokenType != JsonTokenType.Null)
                {
                    // A repeated member overwrites the earlier one, but a null repeat does not
                    // clear it: {"int":1,"int":null} leaves Int at 1.
                    switch (member)
                    {
                        case "int":
                            // Throws for a number with a fraction or one that does not fit, such
                            // as 3000000000, rather than cutting it down.
                            i = reader.GetInt32();
                            break;
                        case "long":
                            l = reader.GetInt64();
                            break;
                        case "str":
                            s = reader.GetString();
                            break;
                        default:
                            b = reader.GetBytesFromBase64();
                            break;
                    }
                }
            }

            return new RoomValue { Int = i, Long = l, Str = s, Bytes = b, UnknownMember = unknown };
        }

        public override void Write(Utf8JsonWriter writer, RoomValue value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            if (value.Int is { } i)
            {
                writer.WriteNumber("int", i);
            }

            if (value.Long is { } l)
            {
                writer.WriteNumber("long", l);
            }

            if (value.Str is { } s)
            {
                writer.WriteString("str", s);
            }

            if (value.Bytes is { } b)
            {
                writer.WriteBase64String("bytes", b);
            }

            writer.WriteEndObject();
        }
    }

    private sealed class MessagePackFormatter(IMessagePackFormatter<RoomValue> standard) : IMessagePackFormatter<RoomValue?>
    {
        public void Serialize(ref MessagePackWriter writer, RoomValue? value, MessagePackSerializerOptions options) =>
            standard.Serialize(ref writer, value!, options);

        public RoomValue? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil())
            {
                return null;
            }

            // Counts this value as one nesting level and throws when the limit is reached. It
            // stands before the try so that the finally undoes only a step that was taken.
            options.Security.DepthStep(ref reader);
            try
            {
                (int? i, long? l, string? s, byte[]? b, string? unknown) = (null, null, null, null, null);
                var count = reader.ReadMapHeader();
                for (var n = 0; n < count; n++)
                {
                    var member = reader.ReadString() ?? "";
                    if (!IsKnown(member))
                    {
                        unknown ??= member;
                        reader.Skip();
                    }
                    else if (!reader.TryReadNil())
                    {
                        switch (member)
                        {
                            case "int":
                                i = reader.ReadInt32();
                                break;
                            case "long":
                                l = reader.ReadInt64();
                                break;
                            case "str":
                                s = reader.ReadString();
                                break;
                            default:
                                // ReadBytes gives a view over the message buffer; the copy lets
                                // the value outlive it.
                                b = reader.ReadBytes()?.ToArray();
                                break;
                        }
                    }
                }

                return new RoomValue { Int = i, Long = l, Str = s, Bytes = b, UnknownMember = unknown };
            }
            finally
            {
                reader.Depth--;
            }
        }
    }
}
