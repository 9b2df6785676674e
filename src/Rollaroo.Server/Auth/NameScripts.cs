using ICU4N.Globalization;

namespace Rollaroo.Server.Auth;

/// <summary>
/// Which scripts one name may mix: none, or Latin with the scripts Chinese, Japanese and Korean are written in
/// together with Han (Unicode's "highly restrictive" identifiers). Digits, spaces, '_' and '-' belong to every
/// script. So "Ann" or "Анна" or "Zoë 李" is one name, and "Аnn" with a Cyrillic А is not.
/// </summary>
internal static class NameScripts
{
    private static readonly HashSet<int>[] AllowedMixes =
    [
        [UScript.Latin, UScript.Han, UScript.Hiragana, UScript.Katakana],
        [UScript.Latin, UScript.Han, UScript.Bopomofo],
        [UScript.Latin, UScript.Han, UScript.Hangul],
    ];

    public static bool AreOne(string name)
    {
        var scripts = new HashSet<int>();
        foreach (var rune in name.EnumerateRunes())
        {
            var script = UScript.GetScript(rune.Value);
            if (script != UScript.Common && script != UScript.Inherited)
            {
                scripts.Add(script);
            }
        }

        return scripts.Count <= 1 || AllowedMixes.Any(scripts.IsSubsetOf);
    }
}
