using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Rollaroo.Rooms.Discovery;

/// <summary>
/// The two datagrams of the look for room servers on the local network, as docs/protocol.md describes them: a game
/// asks "ROLLAROO FIND 1 NONCE" on the discovery port (broadcast), and a server open to the network answers
/// "ROLLAROO HOST 1 NONCE VERSION PORT" to the sender. Only these exact shapes count; anything else is ignored.
/// </summary>
public static partial class DiscoveryDatagram
{
    /// <summary>The UDP port a server open to the network listens on for queries.</summary>
    public const int DefaultPort = 5291;

    /// <summary>No valid datagram is longer; a longer one is not even read.</summary>
    public const int MaxBytes = 64;

    private const string QueryStart = "ROLLAROO FIND 1 ";
    private const string AnswerStart = "ROLLAROO HOST 1 ";

    /// <summary>A fresh nonce: 16 lowercase hexadecimal digits, which the answer repeats.</summary>
    public static string NewNonce() => Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));

    public static byte[] Query(string nonce) =>
        IsNonce(nonce) ? Encoding.ASCII.GetBytes(QueryStart + nonce) : throw new ArgumentException("not a nonce: " + nonce, nameof(nonce));

    /// <summary>The nonce of a valid query, or null for anything else.</summary>
    public static string? ReadQuery(ReadOnlySpan<byte> datagram)
    {
        if (datagram.Length != QueryStart.Length + 16 || !IsPlainAscii(datagram))
        {
            return null;
        }

        var text = Encoding.ASCII.GetString(datagram);
        return text.StartsWith(QueryStart, StringComparison.Ordinal) && IsNonce(text[QueryStart.Length..]) ? text[QueryStart.Length..] : null;
    }

    public static byte[] Answer(string nonce, string version, int port)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{AnswerStart}{nonce} {version} {port}");
        var bytes = Encoding.ASCII.GetBytes(text);
        return ReadAnswer(bytes) is not null ? bytes : throw new ArgumentException("not an answer: " + text);
    }

    /// <summary>What a valid answer says, or null for anything else.</summary>
    public static DiscoveryAnswer? ReadAnswer(ReadOnlySpan<byte> datagram)
    {
        if (datagram.Length > MaxBytes || !IsPlainAscii(datagram))
        {
            return null;
        }

        var match = AnswerShape().Match(Encoding.ASCII.GetString(datagram));
        if (!match.Success || !int.TryParse(match.Groups["port"].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out int port)
            || port is < 1 or > 65535)
        {
            return null;
        }

        return new DiscoveryAnswer(match.Groups["nonce"].Value, match.Groups["version"].Value, port);
    }

    private static bool IsNonce(string text) => NonceShape().IsMatch(text);

    private static bool IsPlainAscii(ReadOnlySpan<byte> datagram)
    {
        foreach (var b in datagram)
        {
            if (b is < 0x20 or > 0x7E)
            {
                return false;
            }
        }

        return true;
    }

    [GeneratedRegex("^[0-9a-f]{16}$", RegexOptions.CultureInvariant)]
    private static partial Regex NonceShape();

    [GeneratedRegex(@"^ROLLAROO HOST 1 (?<nonce>[0-9a-f]{16}) (?<version>[0-9]{1,4}(\.[0-9]{1,4}){0,3}) (?<port>[1-9][0-9]{0,4})$", RegexOptions.CultureInvariant)]
    private static partial Regex AnswerShape();
}

/// <summary>A server's answer: the query's nonce, the server's game version and the port its room server listens on.</summary>
public sealed record DiscoveryAnswer(string Nonce, string Version, int Port);
