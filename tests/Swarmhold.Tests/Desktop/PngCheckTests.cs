/*
 * Tests the PNG reader and the picture verdicts of PngCheck against files made here, so no sample
 * images are needed. Encode filters the rows with a chosen filter, compresses them and wraps them
 * in chunks. The decoded pixels are compared with the function that drew them. CheckFile is then
 * given written pictures, a missing path, a device and damaged files, and has to answer with a
 * verdict instead of an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Swarmhold.Desktop.Checks;

namespace Swarmhold.Tests.Desktop;

public class PngCheckTests
{
    /// <summary>A small PNG writer: every row uses the given filter type, so decoding each filter is exercised.</summary>
    private static byte[] Encode(int width, int height, int channels, Func<int, int, byte[]> pixel, int filter = 0)
    {
        int stride = width * channels;
        // The plain rows are kept complete because each filter predicts from unfiltered
        // neighbours; filtering in place would spoil the values later bytes need.
        var rows = new byte[height][];
        for (int y = 0; y < height; y++)
        {
            rows[y] = new byte[stride];
            // The pixel function may return more bytes than there are channels; the surplus, such
            // as Gradient's alpha in a three-channel picture, is dropped.
            for (int x = 0; x < width; x++) pixel(x, y).AsSpan(0, channels).CopyTo(rows[y].AsSpan(x * channels));
        }
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte((byte)filter);
            for (int x = 0; x < stride; x++)
            {
                // The neighbours are one whole pixel to the left, the byte above, and the one
                // above left. Outside the picture they count as 0.
                int a = x >= channels ? rows[y][x - channels] : 0;
                int b = y > 0 ? rows[y - 1][x] : 0;
                int c = x >= channels && y > 0 ? rows[y - 1][x - channels] : 0;
                int predict = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                // The cast wraps modulo 256: 5 predicted as 10 is stored as 251, and the decoder
                // gets 261, which wraps back to 5.
                raw.WriteByte((byte)(rows[y][x] - predict));
            }
        }
        var compressed = new MemoryStream();
        // Disposing the stream writes the last of the compressed data, so it must happen before
        // the bytes are taken below.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        // PNG colour types: 0 is grey, 2 RGB and 6 RGBA. The three header bytes after this stay 0:
        // standard compression and filtering, no interlacing.
        header[9] = (byte)(channels switch { 1 => 0, 3 => 2, _ => 6 });
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. With a 10, b 20 and c 10
    /// the estimate is 20, so b is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        // The length covers the body alone, without the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]); // the check does not verify CRCs
    }

    /// <summary>
    /// Stays within a byte for the largest picture used here: at x = 63 the values are 252 and 191.
    /// </summary>
    private static byte[] Gradient(int x, int y) => new[] { (byte)(x * 4), (byte)(y * 4), (byte)(128 + x), (byte)255 };

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 3)]
    public void Every_row_filter_decodes_to_the_original_pixels(int filter, int channels)
    {
        var image = PngCheck.Decode(Encode(40, 30, channels, Gradient, filter));
        Assert.Equal((40, 30, channels), (image.Width, image.Height, image.Channels));
        for (int y = 0; y < 30; y += 7)
            for (int x = 0; x < 40; x += 5)
                Assert.Equal(Gradient(x, y).AsSpan(0, channels).ToArray(), image.Pixels.AsSpan((y * 40 + x) * channels, channels).ToArray());
    }

    public static TheoryData<string, Func<int, int, byte[]>, bool, string> Pictures => new()
    {
        { "a scene", Gradient, true, "ok" },
        { "one flat colour", (_, _) => new byte[] { 135, 190, 235, 255 }, false, "uniform" },
        { "black with a little text", (x, y) => x < 4 && y < 4 ? Gradient(x * 9, y * 9) : new byte[] { 2, 2, 2, 255 }, false, "mostly black" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Pictures_are_judged(string what, Func<int, int, byte[]> pixel, bool passes, string message)
    {
        var path = Path.Combine(Path.GetTempPath(), $"png-check-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, Encode(64, 48, 3, pixel, filter: 4));
        try
        {
            var verdict = PngCheck.CheckFile(path);
            Assert.True(passes == verdict.Passed, $"{what}: {verdict.Message}");
            Assert.Contains(message, verdict.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Missing_and_damaged_files_fail_without_throwing()
    {
        Assert.Contains("missing", PngCheck.CheckFile("/no/such/picture.png").Message);
        // A device never ends: it is refused, not read.
        if (OperatingSystem.IsLinux()) Assert.Equal("/dev/zero is a character device, not a regular file", PngCheck.CheckFile("/dev/zero").Message);

        var path = Path.GetTempFileName();
        try
        {
            var bytes = Encode(32, 32, 3, Gradient);
            // Half the bytes keep the signature and header but lose the end chunk, so the reader
            // gets well into the file before it breaks off.
            File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length / 2).ToArray());
            var verdict = PngCheck.CheckFile(path);
            Assert.False(verdict.Passed);
            File.WriteAllText(path, "not a picture");
            Assert.False(PngCheck.CheckFile(path).Passed);
        }
        finally { File.Delete(path); }
    }
}
