using System.Text;

namespace Rollaroo.Server.Auth;

/// <summary>
/// Account names: trimmed, 1 to 24 characters, each a letter (of any script), a digit, a space, '_' or '-'. Two
/// names are the same account when they match ignoring case.
/// </summary>
/// <remarks>
/// Case is folded with .NET's own Unicode tables: the server runs in invariant globalization mode, so every server
/// folds a name the same way whatever ICU its machine has. The same mode leaves strings unnormalized, which is why
/// combining marks are refused: every accented letter a name takes is a precomposed one, so "é" has one spelling.
/// </remarks>
internal static class AccountName
{
    public const int MaxLength = 24;

    public const string Rule = "a name is 1 to 24 letters, digits, spaces, '_' or '-'";

    /// <summary>The name as kept (trimmed) and its key, the form unique among accounts; false when it breaks the rule.</summary>
    public static bool TryRead(string given, out string name, out string key)
    {
        name = given.Trim();
        key = "";
        var length = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            if (++length > MaxLength || !(Rune.IsLetter(rune) || Rune.IsDigit(rune) || rune.Value is ' ' or '_' or '-'))
            {
                return false;
            }
        }

        if (length == 0)
        {
            return false;
        }

        key = name.ToUpperInvariant().ToLowerInvariant();
        return true;
    }
}
