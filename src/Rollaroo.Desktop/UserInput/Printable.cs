using System.Globalization;
using System.Text;

namespace Rollaroo.Desktop.UserInput;

/// <summary>
/// Text from a file or the command line made safe to echo in a one-line message: cut short, and with
/// control and invisible formatting characters (escape sequences, line breaks, bidi overrides) shown as escapes.
/// </summary>
internal static class Printable
{
    public const int Limit = 200;

    public static string Of(string text, int limit = Limit)
    {
        int length = Math.Min(text.Length, limit);
        if (length < text.Length && length > 0 && char.IsHighSurrogate(text[length - 1]))
        {
            length--;
        }

        var shown = new StringBuilder(length + 8);
        foreach (var c in text.AsSpan(0, length))
        {
            switch (c)
            {
                case '\t':
                    shown.Append("\\t");
                    break;
                case '\n':
                    shown.Append("\\n");
                    break;
                case '\r':
                    shown.Append("\\r");
                    break;
                default:
                    if (NeedsEscape(c))
                    {
                        shown.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
                    }
                    else
                    {
                        shown.Append(c);
                    }

                    break;
            }
        }

        if (length < text.Length)
        {
            shown.Append('…');
        }

        return shown.ToString();
    }

    /// <summary>In quotes, for a path or a name inside a message.</summary>
    public static string Quoted(string text) => "'" + Of(text) + "'";

    private static bool NeedsEscape(char c) => CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Control
        or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
