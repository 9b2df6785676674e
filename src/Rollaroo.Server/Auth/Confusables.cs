using System.Text;

namespace Rollaroo.Server.Auth;

/// <summary>
/// A name's skeleton: its case-folded form with the common look-alikes of Latin letters written as those letters, so
/// that two names that look alike have one skeleton. A small table on purpose: the Cyrillic and Greek letters that
/// pass for Latin ones in the fonts players see; fullwidth, mathematical and other compatibility forms are already
/// folded by NFKC before this. Where a Greek letter looks like one Latin letter in capitals and another in small
/// letters (Ν and ν), the capital's wins.
/// </summary>
internal static class Confusables
{
    private static readonly Dictionary<int, string> LatinLookAlikes = new()
    {
        // Cyrillic, small letters (names are case folded first): а в е ё і ї ј к м н о р с т у х ѕ һ ԁ ԛ ԝ ӏ ү
        ['\u0430'] = "a", ['\u0432'] = "b", ['\u0435'] = "e", ['\u0451'] = "\u00EB", ['\u0456'] = "i", ['\u0457'] = "\u00EF",
        ['\u0458'] = "j", ['\u043A'] = "k", ['\u043C'] = "m", ['\u043D'] = "h", ['\u043E'] = "o", ['\u0440'] = "p",
        ['\u0441'] = "c", ['\u0442'] = "t", ['\u0443'] = "y", ['\u0445'] = "x", ['\u0455'] = "s", ['\u04BB'] = "h",
        ['\u0501'] = "d", ['\u051B'] = "q", ['\u051D'] = "w", ['\u04CF'] = "l", ['\u04AF'] = "y",
        // Greek: α β ε ζ η ι κ μ ν ο ρ τ υ χ ϲ ϳ
        ['\u03B1'] = "a", ['\u03B2'] = "b", ['\u03B5'] = "e", ['\u03B6'] = "z", ['\u03B7'] = "h", ['\u03B9'] = "i",
        ['\u03BA'] = "k", ['\u03BC'] = "m", ['\u03BD'] = "n", ['\u03BF'] = "o", ['\u03C1'] = "p", ['\u03C4'] = "t",
        ['\u03C5'] = "y", ['\u03C7'] = "x", ['\u03F2'] = "c", ['\u03F3'] = "j",
    };

    /// <summary>The skeleton of a case-folded name: look-alikes replaced, each run of spaces one space.</summary>
    public static string Skeleton(string folded)
    {
        var skeleton = new StringBuilder(folded.Length);
        foreach (var rune in folded.EnumerateRunes())
        {
            if (rune.Value == ' ' && skeleton.Length > 0 && skeleton[^1] == ' ')
            {
                continue;
            }

            if (LatinLookAlikes.TryGetValue(rune.Value, out var latin))
            {
                skeleton.Append(latin);
            }
            else
            {
                skeleton.Append(rune.ToString());
            }
        }

        return skeleton.ToString();
    }
}
