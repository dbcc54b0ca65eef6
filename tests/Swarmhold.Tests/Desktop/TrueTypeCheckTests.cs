/*
 * Tests TrueTypeCheck on the shipped font, on copies damaged in named ways and on copies with
 * random harm, and loads what it accepts through Raylib. The helpers walk the font's big-endian
 * directory to find the byte positions that the damage is aimed at. Shipped and Codepoints are
 * shared by the tests, so edits go to a clone. A native crash would end the test process instead
 * of failing one test, so RasteriserReads is called only after the check has returned null.
 */
using System.Buffers.Binary;
using FsCheck;
using FsCheck.Xunit;
using Raylib_cs;
using Swarmhold.Desktop.Rendering;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Desktop;

/// <summary>
/// Damaged copies of the shipped font: the check refuses each in words, and whatever it lets
/// through the native rasteriser reads without crashing (it runs here, headless).
/// </summary>
public sealed class TrueTypeCheckTests
{
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf"));
    /// <summary>
    /// Static fields initialise in the order they are written, so this must stay below Shipped,
    /// which it reads.
    /// </summary>
    private static readonly int[] Codepoints = TextCharacters.ForAtlas(FontCharacters.Read(Shipped), []);

    /// <summary>Where a table lies in the shipped font, from its directory.</summary>
    private static (int Offset, int Length) TableOf(byte[] font, string tag)
    {
        // The table count sits at byte 4, and 16-byte records follow from byte 12: tag, checksum,
        // offset, length. Entry 5, for example, starts at 12 + 16 * 5 = 92, with its offset at 100
        // and its length at 104.
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int record = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
        }
        throw new InvalidOperationException("no " + tag);
    }

    /// <summary>
    /// Gives the position of the directory record, not of the table it describes, so that a tag or
    /// length can be damaged in place.
    /// </summary>
    private static int DirectoryEntry(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new InvalidOperationException("no " + tag);
    }

    /// <summary>Where glyph 0 (the one drawn for a missing character, always used) starts in the file.</summary>
    private static int FirstGlyph(byte[] font) => TableOf(font, "glyf").Offset + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(TableOf(font, "loca").Offset));

    /// <summary>The Windows Unicode character map (3, 1) in the file.</summary>
    private static int UnicodeMap(byte[] font)
    {
        // Map records start 4 bytes into the table and take 8 bytes each. The offset they hold
        // counts from the start of cmap, so that start is added back to get a position in the
        // file.
        int cmap = TableOf(font, "cmap").Offset;
        int maps = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (int i = 0; i < maps; i++)
        {
            int record = cmap + 4 + 8 * i;
            if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record)) == 3 && BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record + 2)) == 1)
                return cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4));
        }
        throw new InvalidOperationException("no (3, 1) map");
    }

    /// <summary>
    /// Both writers change the array they are given, so pass a clone and not Shipped.
    /// </summary>
    private static void U16(byte[] font, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);
    private static void U32(byte[] font, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), value);

    /// <summary>
    /// False means that Raylib returned no glyphs. Both arrays are pinned because the native code
    /// reads them through raw pointers, which a garbage collection could otherwise leave dangling.
    /// </summary>
    private static unsafe bool RasteriserReads(byte[] font)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        fixed (byte* data = font)
        fixed (int* codepoints = Codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, font.Length, 24, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs is null) return false;
            // The count must match the one loaded, since each glyph's image is freed too. Without
            // this call, native memory would pile up over the hundreds of fonts tried.
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
            return true;
        }
    }

    /// <summary>
    /// The baseline for the rest: if the untouched font were refused, a refusal of a damaged copy
    /// would prove nothing about the damage.
    /// </summary>
    [Fact]
    public void The_shipped_font_passes_and_the_rasteriser_reads_it()
    {
        Assert.Null(TrueTypeCheck.Problem(Shipped, Codepoints));
        Assert.True(RasteriserReads(Shipped));
    }

    /// <summary>Each damage, done to a copy of the shipped font, and the words the check gives for it.</summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "the file is empty" },
        { "five bytes", "too short to be a font" },
        { "a PNG", "not a TrueType font (it starts with 0x89504E47)" },
        { "PostScript outlines", "its outlines are PostScript (CFF), which the game does not check; use a TrueType font" },
        { "a collection", "a font collection; use a single TrueType font" },
        { "no tables", "its table directory lists 0 tables; a TrueType font has at least 7" },
        { "65535 tables", "the table directory is cut off" },
        { "cut in the directory", "the table directory is cut off" },
        { "cut in half", "the glyf table lies outside the file" },
        { "a table's length flipped", "the hmtx table lies outside the file" },
        { "a tag's bytes zeroed", "entry 5 of the table directory is damaged" },
        { "cmap renamed", "no cmap table" },
        { "head magic zeroed", "the head table is damaged (wrong magic number)" },
        { "location format 7", "the head table gives glyph locations format 7 (0 or 1)" },
        { "no glyphs", "the font has no glyphs" },
        { "flat lines", "the hhea table gives a line height of 0 units for 2048 units per em" },
        { "too many metrics", "the hhea table gives 65535 horizontal metrics for 6196 glyphs" },
        { "a location out of order", "glyph 6 starts before glyph 5" },
        { "a glyph with endless contours", "the contours of glyph 0 are out of order" },
        { "hinting longer than the glyph", "glyph 0 is cut off or holds an offset past its end" },
        { "a glyph box inside out", "glyph 0 has a damaged bounding box" },
        { "a glyph of no contours", "glyph 0 holds data but no contours" },
        { "a glyph built of itself", "glyph 0 is built of parts that loop or nest too deep" },
        { "a part placed by points", "glyph 0 places a part by matching points, which the game cannot draw" },
        { "a character map's search fields", "the character map's search fields do not match its segment count" },
        { "a character map past the table", "a character map is cut off or holds an offset past its end" },
    };

    /// <summary>
    /// The names here must match those in Damages; an unknown one throws. Cases that return replace
    /// or shorten the file, while those that break keep its length and change a few bytes.
    /// </summary>
    private static byte[] Damage(string damage)
    {
        var font = (byte[])Shipped.Clone();
        switch (damage)
        {
            case "empty": return [];
            case "five bytes": return font[..5];
            case "a PNG": return [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52];
            case "PostScript outlines": U32(font, 0, 0x4F54544F); break;
            case "a collection": U32(font, 0, 0x74746366); break;
            case "no tables": U16(font, 4, 0); break;
            case "65535 tables": U16(font, 4, 0xFFFF); break;
            // Byte 100 falls inside entry 5, which covers bytes 92 to 107.
            case "cut in the directory": return font[..100];
            case "cut in half": return font[..(font.Length / 2)];
            // Flips the highest byte of the length. For a table under 16 MB that byte is 0 and
            // becomes 0xFF, a length of over four billion.
            case "a table's length flipped": font[DirectoryEntry(font, "hmtx") + 12] ^= 0xFF; break;
            case "a tag's bytes zeroed": Array.Clear(font, 12 + 16 * 5, 4); break;
            // The tag becomes cmaq while its offset and length stay valid, so only the lookup by
            // name fails.
            case "cmap renamed": font[DirectoryEntry(font, "cmap") + 3] = (byte)'q'; break;
            case "head magic zeroed": U32(font, TableOf(font, "head").Offset + 12, 0); break;
            case "location format 7": U16(font, TableOf(font, "head").Offset + 50, 7); break;
            case "no glyphs": U16(font, TableOf(font, "maxp").Offset + 4, 0); break;
            // Copies the ascender over the descender, so their difference, the line height, is 0.
            case "flat lines": U16(font, TableOf(font, "hhea").Offset + 6, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(TableOf(font, "hhea").Offset + 4))); break;
            case "too many metrics": U16(font, TableOf(font, "hhea").Offset + 34, 0xFFFF); break;
            // Entries are 4 bytes each, so this is glyph 5's. Its start now lies beyond glyph 6's,
            // which is why the message names glyph 6.
            case "a location out of order": U32(font, TableOf(font, "loca").Offset + 4 * 5, 0x00FFFFFF); break;
            case "a glyph with endless contours": U16(font, FirstGlyph(font), 0x7FFF); break;
            case "hinting longer than the glyph":
            {
                int glyph = FirstGlyph(font);
                // The hinting length follows a 10-byte header and one 2-byte end point per
                // contour; with two contours it is at glyph + 14.
                U16(font, glyph + 10 + 2 * BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(glyph)), 0xFFFF);
                break;
            }
            // Moves the left edge to 28672, beyond the right edge.
            case "a glyph box inside out": U16(font, FirstGlyph(font) + 2, 0x7000); break;
            case "a glyph of no contours": U16(font, FirstGlyph(font), 0); break;
            case "a glyph built of itself":
            case "a part placed by points":
            {
                int glyph = FirstGlyph(font);
                U16(font, glyph, 0xFFFF); // a composite
                // With 0x0002 the two arguments are offsets; without it they are point numbers to
                // match. The part is glyph 0 in both cases, so the point rule must be reported
                // ahead of the loop.
                U16(font, glyph + 10, damage == "a glyph built of itself" ? 0x0002 : 0x0000); // byte offsets, no more parts
                U16(font, glyph + 12, 0); // the part: glyph 0
                break;
            }
            // The search range must follow from the segment count; 2 would fit only a map of one
            // segment.
            case "a character map's search fields": U16(font, UnicodeMap(font) + 8, 2); break;
            case "a character map past the table":
            {
                // 32767 segments, with the search fields to match.
                int map = UnicodeMap(font);
                // The count is stored doubled: 2 * 32767 = 0xFFFE. The largest power of two within
                // 32767 is 16384, giving a range of 0x8000, a selector of 14 and a shift of 32766.
                // As these agree, the refusal has to come from the map's length.
                U16(font, map + 6, 0xFFFE);
                U16(font, map + 8, 0x8000);
                U16(font, map + 10, 14);
                U16(font, map + 12, 0xFFFE - 0x8000);
                break;
            }
            default: throw new ArgumentOutOfRangeException(nameof(damage));
        }
        return font;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_in_words(string damage, string problem)
    {
        // The wording is compared exactly, so a reworded message must change in Damages as well.
        Assert.Equal(problem, TrueTypeCheck.Problem(Damage(damage), Codepoints));
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Harm { Cut, Flip, Zeros, Garbage }

    /// <summary>Random harm anywhere in the file: refused with a reason, or read by the rasteriser without a crash.</summary>
    [Property(MaxTest = 300)]
    public void Whatever_the_check_lets_through_the_rasteriser_reads(Harm harm, NonNegativeInt at, PositiveInt length, byte value, int seed)
    {
        var font = (byte[])Shipped.Clone();
        // Wraps any number to a position within the file. The span below is 1 to 64 bytes, cut at
        // the file's end: a length of 63 gives 64, and 64 gives 1.
        int place = at.Get % font.Length;
        int span = Math.Min(1 + length.Get % 64, font.Length - place);
        var random = new Random(seed);
        switch (harm)
        {
            case Harm.Cut: font = font[..place]; break;
            // XOR with 0 would leave the byte as it was, so 0 is swapped for 0x80.
            case Harm.Flip: font[place] ^= (byte)(value == 0 ? 0x80 : value); break;
            case Harm.Zeros: Array.Clear(font, place, span); break;
            default: random.NextBytes(font.AsSpan(place, span)); break;
        }
        var problem = TrueTypeCheck.Problem(font, Codepoints);
        if (problem is null) Assert.True(RasteriserReads(font), "the check passed a font the rasteriser cannot read");
        else Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    [Fact]
    public void Harm_in_the_tables_the_rasteriser_uses_is_refused_or_harmless()
    {
        // Random harm mostly lands in glyph outlines and tables the game never reads; aim at the rest.
        var random = new Random(7);
        foreach (var tag in new[] { "cmap", "head", "hhea", "hmtx", "loca", "maxp" })
        {
            var (offset, length) = TableOf(Shipped, tag);
            for (int k = 0; k < 40; k++)
            {
                var font = (byte[])Shipped.Clone();
                // Flips one bit within the table's first 512 bytes, or the whole table if shorter.
                // The fixed seed repeats the same choices on each run.
                font[offset + random.Next(Math.Min(length, 512))] ^= (byte)(1 << random.Next(8));
                if (TrueTypeCheck.Problem(font, Codepoints) is null)
                    Assert.True(RasteriserReads(font), $"a flipped bit in {tag} passed the check but the rasteriser cannot read the font");
            }
        }
    }

    [Fact]
    public async Task A_font_that_is_not_a_regular_file_is_refused_naming_what_it_is()
    {
        if (!OperatingSystem.IsLinux()) return;
        // /dev/zero never ends, so reading it to the end would hang; the ten-second limit below
        // turns that into a failure.
        var read = Task.Run(() => TrueTypeCheck.ReadChecked("/dev/zero", Codepoints, out var problem) is null ? problem : "read");
        Assert.Equal("a character device, not a regular file", await read.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Null(TrueTypeCheck.ReadChecked(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".ttf"), Codepoints, out var missing));
        Assert.Equal("file not found", missing);
    }
}
