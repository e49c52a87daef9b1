/*
 * Builds pronounceable names by joining random syllable parts and rejecting candidates that read
 * badly or repeat. Make draws from the caller's Rng and tests each candidate with HasTriple and
 * HasDouble. Rejected candidates use up draws too, so changing a table or a rule alters the names
 * that follow.
 */
namespace Trazo.LevelGen;

/// <summary>Invented brand names from syllables; unique within a run.</summary>
public static class BrandNames
{
    private static readonly string[] Onsets =
        ["b", "d", "f", "g", "k", "l", "m", "n", "p", "r", "s", "t", "v", "z", "br", "dr", "fl", "gl", "kr", "pl", "pr", "tr", "st", "sk", "vr", "qu", "j", "h"];
    /// <summary>
    /// Listing a, e and o twice gives them more weight under an even pick.
    /// </summary>
    private static readonly string[] Vowels = ["a", "e", "i", "o", "u", "a", "o", "e", "ai", "ei", "ou", "ia"];
    private static readonly string[] Middles = ["l", "m", "n", "r", "v", "t", "d", "s", "z", "nd", "rv", "lt", "sk", "nt", "k"];
    private static readonly string[] Endings =
        ["ora", "ix", "eno", "ura", "ely", "iva", "ano", "eth", "umi", "ari", "osk", "ynd", "avo", "ilo", "una", "ex", "io", "ane", "olt", "ira", "emo", "axa", "uvo", "inth", "oro", "alu", "ette", "ovi", "ys", "arn"];

    public static List<string> Make(Rng rng, int count)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var names = new List<string>(count);
        // Loops until enough names pass, so count must stay below the number of distinct names the
        // tables can yield.
        while (names.Count < count)
        {
            string name = rng.Pick(Onsets) + rng.Pick(Vowels);
            if (rng.Chance(0.4)) name += rng.Pick(Middles) + rng.Pick(Vowels);
            // Endings start with a vowel; a consonant between keeps "oo" and "ii" out of the names.
            name += rng.Pick(Middles) + rng.Pick(Endings);
            // Runs before capitalising, because both helpers compare lower-case letters.
            if (name.Length < 5 || name.Length > 9 || HasTriple(name) || HasDouble(name)) continue;
            name = char.ToUpperInvariant(name[0]) + name[1..];
            if (seen.Add(name)) names.Add(name);
        }
        return names;
    }

    private static bool HasDouble(string s)
    {
        for (int i = 1; i < s.Length; i++)
            if (s[i] == s[i - 1]) return true;
        return false;
    }

    private static bool HasTriple(string s)
    {
        const string vowels = "aeiouy";
        for (int i = 2; i < s.Length; i++)
        {
            bool v0 = vowels.Contains(s[i - 2]), v1 = vowels.Contains(s[i - 1]), v2 = vowels.Contains(s[i]);
            // Rejects three vowels or three consonants in a row: "quai" fails on u, a, i. Counting
            // y as a vowel lets "rvynd" through.
            if (v0 == v1 && v1 == v2) return true;
        }
        return false;
    }
}
