using System.Buffers.Binary;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// Checks a TrueType font before the native rasteriser reads it. That reader trusts every offset,
/// count and length in the file, so a damaged font would crash the game inside it instead of
/// failing. Checked: the table directory, the tables the rasteriser uses, the character maps it may
/// pick, and the outline of every glyph the game's characters reach.
/// </summary>
internal static class TrueTypeCheck
{
    /// <summary>Far above any font the game would ship; a bigger file is not a font for it.</summary>
    public const long MAX_BYTES = 32 << 20;

    private const int MAX_COMPOSITE_DEPTH = 8;
    /// <summary>A glyph may reach this many line heights; the rasteriser makes a bitmap of its box.</summary>
    private const int MAX_GLYPH_LINES = 8;

    private static readonly string[] Required = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    /// <summary>
    /// The font's bytes when it is safe to hand to the rasteriser for <paramref name="codepoints"/>;
    /// otherwise null and <paramref name="problem"/> in words (not naming the file).
    /// </summary>
    public static byte[]? ReadChecked(string path, ReadOnlySpan<int> codepoints, out string? problem)
    {
        var data = ReadBytes(path, out problem);
        if (data is null) return null;
        problem = Problem(data, codepoints);
        return problem is null ? data : null;
    }

    /// <summary>The file's bytes when it is a regular file of a font's size; otherwise null and the problem in words.</summary>
    public static byte[]? ReadBytes(string path, out string? problem)
    {
        var kind = RegularFile.KindOf(path);
        if (kind != FileKind.Regular)
        {
            problem = kind == FileKind.Missing ? "file not found" : $"{RegularFile.Describe(kind)}, not a regular file";
            return null;
        }
        try
        {
            problem = null;
            return RegularFile.ReadAllBytes(path, MAX_BYTES);
        }
        catch (FileRefusedException e)
        {
            // Its message names the path; the caller names it once.
            problem = e.Message.StartsWith(path, StringComparison.Ordinal) ? e.Message[path.Length..].TrimStart(':', ' ') : e.Message;
            return null;
        }
    }

    /// <summary>What keeps the rasteriser from reading this font safely, in words; null when nothing does.</summary>
    public static string? Problem(ReadOnlySpan<byte> font, ReadOnlySpan<int> codepoints)
    {
        try
        {
            Check(font, codepoints);
            return null;
        }
        catch (DamagedFontException e)
        {
            return e.Message;
        }
    }

    private sealed class DamagedFontException(string message) : Exception(message);

    /// <summary>A stretch of the file (a table, a glyph) by the words a message names it with; reads inside it are bounds-checked.</summary>
    private readonly struct Table(string name, int start, int length)
    {
        public string Name { get; } = name;
        public int Start { get; } = start;
        public int Length { get; } = length;

        public int U8(ReadOnlySpan<byte> font, int at) => font[Start + Need(at, 1)];
        public int U16(ReadOnlySpan<byte> font, int at) => BinaryPrimitives.ReadUInt16BigEndian(font[(Start + Need(at, 2))..]);
        public int I16(ReadOnlySpan<byte> font, int at) => BinaryPrimitives.ReadInt16BigEndian(font[(Start + Need(at, 2))..]);
        public long U32(ReadOnlySpan<byte> font, int at) => BinaryPrimitives.ReadUInt32BigEndian(font[(Start + Need(at, 4))..]);

        /// <summary>Throws unless <paramref name="count"/> bytes from <paramref name="at"/> lie inside the table.</summary>
        public int Need(long at, long count)
        {
            if (at < 0 || count < 0 || at + count > Length) throw Damaged($"{Name} is cut off or holds an offset past its end");
            return (int)at;
        }
    }

    private static DamagedFontException Damaged(string problem) => new(problem);

    private static void Check(ReadOnlySpan<byte> font, ReadOnlySpan<int> codepoints)
    {
        var file = new Table("the file", 0, font.Length);
        if (font.Length < 12) throw Damaged(font.Length == 0 ? "the file is empty" : "too short to be a font");
        long version = file.U32(font, 0);
        switch (version)
        {
            case 0x00010000 or 0x74727565: break; // "true" on older Apple fonts
            case 0x4F54544F: throw Damaged("its outlines are PostScript (CFF), which the game does not check; use a TrueType font");
            case 0x74746366: throw Damaged("a font collection; use a single TrueType font");
            default: throw Damaged($"not a TrueType font (it starts with 0x{version:X8})");
        }
        int count = file.U16(font, 4);
        if (count < Required.Length) throw Damaged($"its table directory lists {count} tables; a TrueType font has at least {Required.Length}");
        if (12 + 16L * count > font.Length) throw Damaged("the table directory is cut off");

        var tables = new Dictionary<string, Table>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + 16 * i;
            var tagBytes = font.Slice(record, 4);
            foreach (var b in tagBytes)
                if (b is < 0x20 or > 0x7E) throw Damaged($"entry {i} of the table directory is damaged");
            string tag = System.Text.Encoding.ASCII.GetString(tagBytes);
            long offset = file.U32(font, record + 8), length = file.U32(font, record + 12);
            if (offset + length > font.Length) throw Damaged($"the {tag.TrimEnd()} table lies outside the file");
            if (!tables.TryAdd(tag, new Table($"the {tag.TrimEnd()} table", (int)offset, (int)length))) throw Damaged($"two {tag.TrimEnd()} tables");
        }
        foreach (var tag in Required)
            if (!tables.ContainsKey(tag)) throw Damaged($"no {tag} table");

        var head = tables["head"];
        head.Need(0, 54);
        if (head.U32(font, 12) != 0x5F0F3CF5) throw Damaged("the head table is damaged (wrong magic number)");
        int unitsPerEm = head.U16(font, 18);
        if (unitsPerEm is < 16 or > 16384) throw Damaged($"the head table gives {unitsPerEm} units per em (16 to 16384)");
        int locFormat = head.I16(font, 50);
        if (locFormat is not (0 or 1)) throw Damaged($"the head table gives glyph locations format {locFormat} (0 or 1)");

        var maxp = tables["maxp"];
        long maxpVersion = maxp.U32(font, 0);
        if (maxpVersion is not (0x00005000 or 0x00010000)) throw Damaged("the maxp table is damaged (unknown version)");
        int glyphs = maxp.U16(font, 4);
        if (glyphs == 0) throw Damaged("the font has no glyphs");

        var hhea = tables["hhea"];
        hhea.Need(0, 36);
        int lineHeight = hhea.I16(font, 4) - hhea.I16(font, 6);
        if (lineHeight < unitsPerEm / 8 || lineHeight > 8 * unitsPerEm)
            throw Damaged($"the hhea table gives a line height of {lineHeight} units for {unitsPerEm} units per em");
        int longMetrics = hhea.U16(font, 34);
        if (longMetrics < 1 || longMetrics > glyphs) throw Damaged($"the hhea table gives {longMetrics} horizontal metrics for {glyphs} glyphs");
        tables["hmtx"].Need(0, 4L * longMetrics + 2L * (glyphs - longMetrics));

        var outlines = new Outlines(tables["loca"], tables["glyf"], locFormat == 0, glyphs, lineHeight * MAX_GLYPH_LINES);
        outlines.CheckLocations(font);

        var reached = CharacterMaps(font, tables["cmap"], codepoints, glyphs);
        foreach (int glyph in reached) outlines.CheckGlyph(font, glyph, 0);
    }

    /// <summary>
    /// The glyphs that <paramref name="codepoints"/> map to, through every Unicode map the
    /// rasteriser might pick, each of which must be sound.
    /// </summary>
    private static HashSet<int> CharacterMaps(ReadOnlySpan<byte> font, Table cmap, ReadOnlySpan<int> codepoints, int glyphs)
    {
        int maps = cmap.U16(font, 2);
        cmap.Need(4, 8L * maps);
        var reached = new HashSet<int> { 0 };
        bool unicode = false, letters = false;
        for (int i = 0; i < maps; i++)
        {
            int platform = cmap.U16(font, 4 + 8 * i), encoding = cmap.U16(font, 6 + 8 * i);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            unicode = true;
            long offset = cmap.U32(font, 8 + 8 * i);
            if (offset >= cmap.Length) throw Damaged("a character map lies outside the cmap table");
            var map = new Table("a character map", cmap.Start + (int)offset, cmap.Length - (int)offset);
            foreach (int codepoint in codepoints)
            {
                int glyph = Lookup(font, map, codepoint);
                if (glyph >= glyphs) throw Damaged($"the character map gives glyph {glyph} for U+{codepoint:X4}; the font has {glyphs}");
                reached.Add(glyph);
                letters |= glyph != 0 && codepoint is > 32 and < 127;
            }
        }
        if (!unicode) throw Damaged("no Unicode character map");
        if (!letters) throw Damaged("no glyphs for the letters the game shows");
        return reached;
    }

    /// <summary>The glyph of a character in one map, the map's own structure checked on the way.</summary>
    private static int Lookup(ReadOnlySpan<byte> font, Table map, int codepoint)
    {
        int format = map.U16(font, 0);
        switch (format)
        {
            case 0:
                map.Need(6, 256);
                return codepoint < 256 ? map.U8(font, 6 + codepoint) : 0;
            case 6:
            {
                int first = map.U16(font, 6), entries = map.U16(font, 8);
                map.Need(10, 2L * entries);
                return codepoint >= first && codepoint < first + entries ? map.U16(font, 10 + 2 * (codepoint - first)) : 0;
            }
            case 4:
                return LookupSegments(font, map, codepoint);
            case 12 or 13:
            {
                long groups = map.U32(font, 12);
                map.Need(16, 12 * groups);
                long found = -1, previousEnd = -1;
                for (int g = 0; g < groups; g++)
                {
                    long start = map.U32(font, 16 + 12 * g), end = map.U32(font, 20 + 12 * g);
                    if (start > end) throw Damaged("a group of the character map ends before it starts");
                    // Groups are searched by halving, which only finds the right one in order.
                    if (start <= previousEnd) throw Damaged("the character map's groups are out of order");
                    previousEnd = end;
                    if (codepoint >= start && codepoint <= end) found = g;
                }
                if (found < 0) return 0;
                long glyph = map.U32(font, 24 + 12 * (int)found);
                return (int)Math.Min(int.MaxValue, format == 12 ? glyph + (codepoint - map.U32(font, 16 + 12 * (int)found)) : glyph);
            }
            default:
                throw Damaged($"the character map has format {format}, which the game cannot read");
        }
    }

    /// <summary>
    /// Format 4: segments searched by halving with the search fields the table itself gives, so
    /// those must be the ones its segment count implies, or the search leaves the table.
    /// </summary>
    private static int LookupSegments(ReadOnlySpan<byte> font, Table map, int codepoint)
    {
        int segX2 = map.U16(font, 6);
        if (segX2 == 0 || segX2 % 2 != 0) throw Damaged($"the character map's segment field is {segX2}, not twice a segment count");
        int segments = segX2 / 2;
        int power = 1, log = 0;
        while (power * 2 <= segments) { power *= 2; log++; }
        if (map.U16(font, 8) != 2 * power || map.U16(font, 10) != log || map.U16(font, 12) != segX2 - 2 * power)
            throw Damaged("the character map's search fields do not match its segment count");
        int ends = 14, starts = 16 + segX2, deltas = starts + segX2, ranges = deltas + segX2;
        map.Need(ends, 4L * segX2 + 2);
        if (map.U16(font, ends + segX2 - 2) != 0xFFFF) throw Damaged("the character map's last segment does not end at U+FFFF");
        int found = -1;
        for (int s = 0; s < segments; s++)
        {
            int end = map.U16(font, ends + 2 * s);
            if (map.U16(font, starts + 2 * s) > end) throw Damaged("a segment of the character map ends before it starts");
            if (s > 0 && end <= map.U16(font, ends + 2 * s - 2)) throw Damaged("the character map's segments are out of order");
            if (found < 0 && codepoint <= end) found = s;
        }
        // The first segment ending at or after the character, as the halving search finds it.
        if (found < 0 || codepoint < map.U16(font, starts + 2 * found)) return 0;
        int first = map.U16(font, starts + 2 * found);
        int delta = map.U16(font, deltas + 2 * found), rangeOffset = map.U16(font, ranges + 2 * found);
        if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
        int glyph = map.U16(font, ranges + 2 * found + rangeOffset + 2 * (codepoint - first));
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    /// <summary>The glyph outlines: where each glyph lies (loca) and its data (glyf).</summary>
    private sealed class Outlines(Table loca, Table glyf, bool shortOffsets, int glyphs, int maxExtent)
    {
        // 0 not seen, 1 being checked (a composite reaching it again is a loop), 2 sound.
        private readonly byte[] _state = new byte[glyphs];

        private long Location(ReadOnlySpan<byte> font, int glyph) =>
            shortOffsets ? 2L * loca.U16(font, 2 * glyph) : loca.U32(font, 4 * glyph);

        public void CheckLocations(ReadOnlySpan<byte> font)
        {
            loca.Need(0, (glyphs + 1L) * (shortOffsets ? 2 : 4));
            long previous = 0;
            for (int g = 0; g <= glyphs; g++)
            {
                long at = Location(font, g);
                if (at < previous) throw Damaged($"glyph {g} starts before glyph {g - 1}");
                previous = at;
            }
            if (previous > glyf.Length) throw Damaged("the glyph locations point past the glyf table");
        }

        public void CheckGlyph(ReadOnlySpan<byte> font, int glyph, int depth)
        {
            if (_state[glyph] == 2) return;
            if (_state[glyph] == 1 || depth > MAX_COMPOSITE_DEPTH) throw Damaged($"glyph {glyph} is built of parts that loop or nest too deep");
            _state[glyph] = 1;
            int start = (int)Location(font, glyph), end = (int)Location(font, glyph + 1);
            if (end > start)
            {
                var g = new Table($"glyph {glyph}", glyf.Start + start, end - start);
                int contours = g.I16(font, 0);
                int xMin = g.I16(font, 2), yMin = g.I16(font, 4), xMax = g.I16(font, 6), yMax = g.I16(font, 8);
                if (xMin > xMax || yMin > yMax || xMax - xMin > maxExtent || yMax - yMin > maxExtent)
                    throw Damaged($"glyph {glyph} has a damaged bounding box");
                if (contours > 0) CheckSimple(font, g, contours, glyph);
                else if (contours < 0) CheckComposite(font, g, glyph, depth);
                else throw Damaged($"glyph {glyph} holds data but no contours");
            }
            _state[glyph] = 2;
        }

        private static void CheckSimple(ReadOnlySpan<byte> font, Table g, int contours, int glyph)
        {
            int at = 10, last = -1;
            for (int c = 0; c < contours; c++, at += 2)
            {
                int endPoint = g.U16(font, at);
                if (endPoint <= last) throw Damaged($"the contours of glyph {glyph} are out of order");
                last = endPoint;
            }
            int points = last + 1;
            at += 2 + g.U16(font, at); // the hinting instructions, which are not run
            long xBytes = 0, yBytes = 0;
            for (int p = 0; p < points;)
            {
                int flags = g.U8(font, at++);
                int repeat = 1 + ((flags & 0x08) != 0 ? g.U8(font, at++) : 0);
                int n = Math.Min(repeat, points - p);
                xBytes += n * ((flags & 0x02) != 0 ? 1 : (flags & 0x10) != 0 ? 0 : 2);
                yBytes += n * ((flags & 0x04) != 0 ? 1 : (flags & 0x20) != 0 ? 0 : 2);
                p += n;
            }
            g.Need(at, xBytes + yBytes);
        }

        private void CheckComposite(ReadOnlySpan<byte> font, Table g, int glyph, int depth)
        {
            const int WORDS = 0x0001, XY_VALUES = 0x0002, SCALE = 0x0008, MORE = 0x0020, XY_SCALE = 0x0040, TWO_BY_TWO = 0x0080;
            int at = 10, flags;
            do
            {
                flags = g.U16(font, at);
                int part = g.U16(font, at + 2);
                at += 4 + ((flags & WORDS) != 0 ? 4 : 2);
                at += (flags & SCALE) != 0 ? 2 : (flags & XY_SCALE) != 0 ? 4 : (flags & TWO_BY_TWO) != 0 ? 8 : 0;
                g.Need(0, at);
                if ((flags & XY_VALUES) == 0) throw Damaged($"glyph {glyph} places a part by matching points, which the game cannot draw");
                if (part >= _state.Length) throw Damaged($"glyph {glyph} is built of glyph {part}; the font has {_state.Length}");
                CheckGlyph(font, part, depth + 1);
            } while ((flags & MORE) != 0);
        }
    }
}
