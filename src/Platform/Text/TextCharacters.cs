using System.Text;

namespace Swarmhold.Platform;

/// <summary>
/// Which characters the game's text atlas holds: Latin, Greek and Cyrillic with the usual
/// punctuation, and every other character of the game's texts and content that the font has.
/// Anything else draws as <see cref="Placeholder"/>.
/// </summary>
public static class TextCharacters
{
    /// <summary>The replacement character: a visible mark where a glyph is missing, unlike a plain "?".</summary>
    public const int Placeholder = 0xFFFD;

    public static readonly (int From, int To)[] Blocks =
    [
        (0x20, 0x7E),     // ASCII
        (0xA0, 0x17F),    // Latin-1 and Latin Extended-A
        (0x218, 0x21B),   // Romanian comma-below letters
        (0x370, 0x3FF),   // Greek
        (0x400, 0x4FF),   // Cyrillic
        (0x2010, 0x2027), // dashes, quotes, bullet, ellipsis
        (0x2030, 0x203A), // per mille, primes, angle quotes
        (0x20AC, 0x20AC), // euro
        (0x2122, 0x2122), // trade mark
        (0x2190, 0x2193), // arrows
        (0x2212, 0x2212), // minus
    ];

    /// <summary>The atlas's characters, sorted: the blocks and the texts' characters that the font has, and the placeholder.</summary>
    public static int[] ForAtlas(IReadOnlySet<int> font, IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        foreach (var (from, to) in Blocks)
            for (int c = from; c <= to; c++)
                if ((font.Contains(c) || font.Count == 0 && c < 0x7F) && !IsMark(c)) set.Add(c);
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                if (font.Contains(rune.Value)) set.Add(rune.Value);
        set.Add(font.Contains(Placeholder) ? Placeholder : '?');
        return [.. set];
    }

    // Combining marks draw over the letter before them, which a glyph atlas cannot do.
    private static bool IsMark(int c) => System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c)
        is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark;

    /// <summary>The characters of a text that the font has no glyph for, each once, in order.</summary>
    public static List<Rune> Missing(IReadOnlySet<int> font, string text)
    {
        var missing = new List<Rune>();
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune) && !font.Contains(rune.Value) && !missing.Contains(rune)) missing.Add(rune);
        return missing;
    }

    /// <summary>A character as a message names it: 'ж' (U+0436).</summary>
    public static string Named(Rune rune) => $"'{rune}' (U+{rune.Value:X4})";
}
