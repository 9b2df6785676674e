using System.Text;
using ICU4N.Text;

namespace Rollaroo.Server.Auth;

/// <summary>
/// Account names. A name is normalised (NFKC: fullwidth, mathematical and other compatibility forms become the plain
/// letters they stand for, accents are composed), trimmed, each run of spaces made one; then it is 1 to 24 characters,
/// each a letter, a digit, a space, '_' or '-', all of one script (<see cref="NameScripts"/>). Its key, unique among
/// accounts, is its skeleton: the name case folded (NFKC_Casefold) with the look-alikes of Latin letters written as
/// those (<see cref="Confusables"/>); so names that differ in case or only look alike are one account, and the second
/// of them is refused.
/// </summary>
/// <remarks>
/// Normalising and folding use ICU4N's tables, which travel with the server: every server, and a game hosting one in
/// invariant globalization mode, keys a name the same way whatever the machine has. Accounts registered while keys
/// were the name folded by .NET's own casing (<see cref="OlderKey"/>) keep that key until the server rekeys them at
/// start (<see cref="AccountKeys"/>); a login finds them under either.
/// </remarks>
internal static class AccountName
{
    public const int MaxLength = 24;

    public const string Rule = "a name is 1 to 24 letters, digits, spaces, '_' or '-'";

    public const string ScriptRule = "a name's letters are of one script (Latin may go with Chinese, Japanese or Korean)";

    private static readonly Normalizer2 Nfkc = Normalizer2.NFKCInstance;
    private static readonly Normalizer2 NfkcCaseFold = Normalizer2.NFKCCaseFoldInstance;

    /// <summary>
    /// A new account's name as kept and its key; false with what is wrong when the name breaks the rules.
    /// </summary>
    public static bool TryRead(string given, out string name, out string key, out string problem)
    {
        name = Tidy(Nfkc.Normalize(given));
        key = "";
        var length = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            if (++length > MaxLength || !(Rune.IsLetter(rune) || Rune.IsDigit(rune) || rune.Value is ' ' or '_' or '-'))
            {
                problem = Rule;
                return false;
            }
        }

        if (length == 0)
        {
            problem = Rule;
            return false;
        }

        if (!NameScripts.AreOne(name))
        {
            problem = ScriptRule;
            return false;
        }

        key = KeyOf(name);
        problem = "";
        return true;
    }

    /// <summary>The key of a name, whether or not it keeps the rules (a login's, an older account's).</summary>
    public static string KeyOf(string given) => Confusables.Skeleton(NfkcCaseFold.Normalize(given).Trim());

    /// <summary>Whether two names are one in all but case and compatibility forms (not merely alike).</summary>
    public static bool AreSame(string a, string b) =>
        string.Equals(Tidy(NfkcCaseFold.Normalize(a)), Tidy(NfkcCaseFold.Normalize(b)), StringComparison.Ordinal);

    /// <summary>The key accounts registered before skeleton keys have: the trimmed name upper- then lower-cased.</summary>
    public static string OlderKey(string given) => given.Trim().ToUpperInvariant().ToLowerInvariant();

    // NFKC turns odd spaces into plain ones: trim those too, and keep no run of them.
    private static string Tidy(string name)
    {
        var tidy = new StringBuilder(name.Length);
        foreach (var c in name.Trim())
        {
            if (c != ' ' || tidy[^1] != ' ')
            {
                tidy.Append(c);
            }
        }

        return tidy.ToString();
    }
}
