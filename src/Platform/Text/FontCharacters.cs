namespace Swarmhold.Platform;

/// <summary>
/// The characters a TrueType font has a glyph for, read from its character map. A file that is
/// not a font, or a map it cannot follow, gives an empty set rather than an error.
/// </summary>
public static class FontCharacters
{
    /// <summary>Fonts are a few hundred KB; anything far bigger is not one of ours.</summary>
    public const long MAX_BYTES = 32L << 20;

    public static IReadOnlySet<int> Read(string path)
    {
        try
        {
            return File.Exists(path) ? Read(RegularFile.ReadAllBytes(path, MAX_BYTES)) : new HashSet<int>();
        }
        catch (FileRefusedException)
        {
            return new HashSet<int>();
        }
    }

    public static IReadOnlySet<int> Read(byte[] font)
    {
        var found = new HashSet<int>();
        try
        {
            int tables = U16(font, 4);
            int cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                int record = 12 + i * 16;
                if (font[record] == 'c' && font[record + 1] == 'm' && font[record + 2] == 'a' && font[record + 3] == 'p') cmap = (int)U32(font, record + 8);
            }
            if (cmap < 0) return found;
            // The full Unicode map when there is one, else the basic-plane one.
            int best = -1, bestRank = 0;
            int maps = U16(font, cmap + 2);
            for (int i = 0; i < maps; i++)
            {
                int record = cmap + 4 + i * 8;
                int platform = U16(font, record), encoding = U16(font, record + 2);
                int at = cmap + (int)U32(font, record + 4);
                int format = U16(font, at);
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                    (3, 1, 4) or (0, _, 4) => 2,
                    _ => 0,
                };
                if (rank > bestRank) (best, bestRank) = (at, rank);
            }
            if (best < 0) return found;
            if (U16(font, best) == 12) ReadFormat12(font, best, found);
            else ReadFormat4(font, best, found);
        }
        catch (IndexOutOfRangeException)
        {
            // A map cut short: what was read before the end stands.
        }
        return found;
    }

    private static void ReadFormat4(byte[] font, int at, HashSet<int> found)
    {
        int segments = U16(font, at + 6) / 2;
        int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = U16(font, deltas + s * 2), rangeOffset = U16(font, offsets + s * 2);
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(font, offsets + s * 2 + rangeOffset + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) found.Add(c);
            }
        }
    }

    private static void ReadFormat12(byte[] font, int at, HashSet<int> found)
    {
        long groups = U32(font, at + 12);
        // Overlapping groups in a damaged map could make the walk run for hours; no real map visits more than all of Unicode once.
        long budget = 0x110000;
        for (long g = 0; g < groups && budget > 0; g++)
        {
            long record = at + 16 + g * 12;
            if (record + 12 > font.Length) return;
            long start = U32(font, (int)record), end = Math.Min(U32(font, (int)record + 4), 0x10FFFF), glyph = U32(font, (int)record + 8);
            for (long c = start; c <= end && budget > 0; c++, budget--)
                if (glyph + (c - start) != 0) found.Add((int)c);
        }
    }

    private static int U16(byte[] b, int at) => (b[at] << 8) | b[at + 1];

    private static long U32(byte[] b, int at) => ((long)b[at] << 24) | ((long)b[at + 1] << 16) | ((long)b[at + 2] << 8) | b[at + 3];
}
