/*
 * Judges whether a screenshot file holds a plausible picture. CheckFile reads the file and hands
 * it to Decode, which walks the PNG chunks, inflates the image data, undoes the row filters and
 * widens grey to RGB; Check then counts colours and dark pixels. A missing or refused file, or an
 * InvalidDataException from Decode, becomes a failed Verdict instead of reaching the caller.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Checks;

/// <summary>A decoded picture: 8-bit RGB(A) pixels, row by row from the top.</summary>
public sealed record PngImage(int Width, int Height, int Channels, byte[] Pixels);

/// <summary>
/// The smoke test's picture check: the window's PNG must exist, decode, show more than one
/// flat colour and not be mostly black. Reads the PNG itself so CI needs nothing but dotnet.
/// </summary>
public static class PngCheck
{
    /// <summary>
    /// Only a share above this fails; exactly 0.9 still passes.
    /// </summary>
    public const float MaxDarkFraction = 0.9f;
    public const int DarkLuminance = 16;
    public const int MinDistinctColours = 16;
    /// <summary>Far above any window picture; a bigger file is not one of ours.</summary>
    public const long MaxFileBytes = 256L << 20;

    public sealed record Verdict(bool Passed, string Message);

    public static Verdict CheckFile(string path)
    {
        if (!File.Exists(path)) return new(false, $"{path}: missing");
        PngImage image;
        try { image = Decode(RegularFile.ReadAllBytes(path, MaxFileBytes)); }
        catch (FileRefusedException e) { return new(false, e.Message); }
        catch (InvalidDataException e) { return new(false, $"{path}: not a readable PNG ({e.Message})"); }
        var v = Check(image);
        return v with { Message = $"{path}: {v.Message}" };
    }

    public static Verdict Check(PngImage image)
    {
        int count = image.Width * image.Height;
        // Also keeps the dark fraction below from dividing by zero.
        if (count == 0) return new(false, "empty picture");
        var distinct = new HashSet<int>();
        int dark = 0;
        var px = image.Pixels;
        for (int i = 0; i < count; i++)
        {
            int o = i * image.Channels;
            // Needs at least three channels per pixel, which Expand guarantees for decoded
            // pictures; a fourth, alpha, is ignored.
            int r = px[o], g = px[o + 1], b = px[o + 2];
            // The set stops growing at 17 entries, enough to settle the test below, so a colourful
            // picture does not fill memory. A count reported as too low is still exact.
            if (distinct.Count <= MinDistinctColours) distinct.Add(r << 16 | g << 8 | b);
            // Integer luma on a 0 to 255 scale: (20, 10, 10) gives 12990 / 1000 = 12, which is
            // dark, while (10, 20, 30) gives 18, which is not.
            if ((r * 299 + g * 587 + b * 114) / 1000 < DarkLuminance) dark++;
        }
        float darkFraction = dark / (float)count;
        if (distinct.Count < MinDistinctColours) return new(false, $"uniform colour ({distinct.Count} distinct)");
        if (darkFraction > MaxDarkFraction) return new(false, $"mostly black ({darkFraction:P0} dark)");
        return new(true, $"ok, {image.Width}x{image.Height}, {darkFraction:P0} dark");
    }

    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Decodes 8-bit, non-interlaced greyscale, RGB or RGBA PNGs (what raylib writes).</summary>
    public static PngImage Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("bad signature");
        int pos = 8, width = 0, height = 0, channels = 0;
        // A PNG may split its single zlib stream across several IDAT chunks at any byte, so the
        // bodies are joined before inflating.
        using var idat = new MemoryStream();
        bool sawHeader = false;
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // The 12 bytes around a body are length, type and a trailing CRC, which is skipped
            // unread.
            if (length < 0 || pos + 12 + length > data.Length) throw new InvalidDataException("truncated chunk");
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8], colourType = body[9], interlace = body[12];
                if (depth != 8 || interlace != 0) throw new InvalidDataException("only 8-bit non-interlaced pictures");
                channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colourType}") };
                // Multiplying as long avoids int overflow. The cap also keeps the later int buffer
                // sizes in range, at four channels too.
                if (width <= 0 || height <= 0 || (long)width * height > 64_000_000) throw new InvalidDataException("bad size");
                sawHeader = true;
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + length;
        }
        if (!sawHeader) throw new InvalidDataException("no header");
        int stride = width * channels;
        // Each row starts with one filter byte: 1920x1080 RGB needs (5760 + 1) * 1080 = 6,221,880
        // bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A decompressing stream may return fewer bytes than asked, so reading repeats
                // until the buffer is full; 0 means the data ran out.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
        }
        var pixels = Unfilter(raw, width, height, channels);
        return new PngImage(width, height, Math.Max(3, channels), Expand(pixels, width * height, channels));
    }

    /// <summary>
    /// Rows must be restored top to bottom and left to right, because the filters predict from
    /// bytes already restored in output, not from the raw ones.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var output = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var cur = output.AsSpan(y * stride, stride);
            var prev = y > 0 ? output.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int x = 0; x < stride; x++)
            {
                // Left (a), above (b) and above-left (c) neighbours of the same channel, a whole
                // pixel back; those outside the picture count as 0.
                int a = x >= bpp ? cur[x - bpp] : 0;
                int b = y > 0 ? prev[x] : 0;
                int c = x >= bpp && y > 0 ? prev[x - bpp] : 0;
                int v = filter switch
                {
                    0 => line[x],
                    1 => line[x] + a,
                    2 => line[x] + b,
                    3 => line[x] + ((a + b) >> 1),
                    4 => line[x] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The cast wraps modulo 256, as PNG filters require: 200 + 100 = 300 becomes 44.
                cur[x] = (byte)v;
            }
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 100, 50, 60 the
    /// estimate is 90, the distances are 10, 40 and 30, and a wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Greyscale becomes RGB so the check reads three channels everywhere.</summary>
    private static byte[] Expand(byte[] pixels, int count, int channels)
    {
        // RGB and RGBA come back as the same array, not a copy.
        if (channels >= 3) return pixels;
        var rgb = new byte[count * 3];
        for (int i = 0; i < count; i++)
        {
            // With two channels this steps over the alpha byte, which is dropped.
            byte g = pixels[i * channels];
            rgb[i * 3] = rgb[i * 3 + 1] = rgb[i * 3 + 2] = g;
        }
        return rgb;
    }
}
