// Draws the game's icon in every size it ships in: PNGs for the window and the Linux desktop
// entry, and swarmhold.ico (the same pictures) for the Windows program.
// Run from the repository root:  dotnet run packaging/icons/draw-icon.cs
using System.IO.Compression;

int[] pngSizes = [16, 24, 32, 48, 64, 128, 256];
int[] icoSizes = [16, 24, 32, 48, 64, 256];
string dir = args.Length > 0 ? args[0] : Path.Combine("packaging", "icons");
Directory.CreateDirectory(dir);
var pngs = new Dictionary<int, byte[]>();
foreach (int size in pngSizes)
{
    pngs[size] = Png.Encode(Icon.Draw(size), size);
    File.WriteAllBytes(Path.Combine(dir, $"swarmhold-{size}.png"), pngs[size]);
}
File.WriteAllBytes(Path.Combine(dir, "swarmhold.ico"), Ico.Encode(icoSizes.Select(s => (s, pngs[s])).ToArray()));
Console.WriteLine($"icons written to {dir}");

/// <summary>
/// A green field seen from above: a blue base with its rim at the lower right, and three grey
/// wanderers being swept towards it by a blue leader. Every pixel is the mean of 8×8 samples, so small sizes stay smooth.
/// </summary>
static class Icon
{
    private const int Samples = 8;

    private record struct Rgba(float R, float G, float B, float A);

    public static byte[] Draw(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                var c = At((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
            }
            int i = (y * size + x) * 4;
            float n = Samples * Samples;
            // Colour unpremultiplied, so a soft edge keeps its hue.
            pixels[i] = Byte(a > 0 ? r / a : 0);
            pixels[i + 1] = Byte(a > 0 ? g / a : 0);
            pixels[i + 2] = Byte(a > 0 ? b / a : 0);
            pixels[i + 3] = Byte(a / n);
        }
        return pixels;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    private static Rgba Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);

    /// <summary>The colour at a point of the unit square, y down.</summary>
    private static Rgba At(float x, float y)
    {
        if (!InRoundedSquare(x, y, 0.04f, 0.2f)) return default;
        var field = Mix(Hex(0x86c964), Hex(0x4c8a3a), y);
        // The base: a dark disc in a bright rim, at the lower right.
        float db = Distance(x, y, 0.62f, 0.64f);
        if (db < 0.25f) return db < 0.18f ? Mix(Hex(0x2f6fe0), Hex(0x1d46a6), db / 0.18f) : Hex(0x8fc0ff);
        // A soft shadow round the base.
        if (db < 0.29f) field = Mix(field, Hex(0x2e5a24), 0.35f * (1f - (db - 0.25f) / 0.04f));
        // The blue leader, and the grey wanderers it sweeps along towards the base.
        if (Figure(x, y, 0.3f, 0.28f, 0.095f)) return Hex(0x3d7cf0);
        if (Figure(x, y, 0.55f, 0.24f, 0.075f) || Figure(x, y, 0.22f, 0.58f, 0.075f) || Figure(x, y, 0.42f, 0.46f, 0.075f))
            return Hex(0xe6e9ee);
        return field;
    }

    /// <summary>A figure seen from above and a little in front: a round body under a round head.</summary>
    private static bool Figure(float x, float y, float cx, float cy, float r) =>
        Distance(x, y, cx, cy + r * 0.35f) < r || Distance(x, y, cx, cy - r * 0.75f) < r * 0.62f;

    private static bool InRoundedSquare(float x, float y, float margin, float radius)
    {
        float lo = margin + radius, hi = 1f - margin - radius;
        float qx = MathF.Max(MathF.Max(lo - x, x - hi), 0f);
        float qy = MathF.Max(MathF.Max(lo - y, y - hi), 0f);
        return x >= margin && x <= 1f - margin && y >= margin && y <= 1f - margin && qx * qx + qy * qy <= radius * radius;
    }

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    private static Rgba Mix(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
    }
}

/// <summary>RGBA pictures as PNG files: one image chunk, no filtering.</summary>
static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(byte[] rgba, int size)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < size; y++)
        {
            raw.WriteByte(0);
            raw.Write(rgba, y * size * 4, size * 4);
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)size);
        BigEndian(header, 4, (uint)size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        to.Write(head);
        to.Write(data);
        uint crc = 0xFFFFFFFF;
        foreach (byte b in head.AsSpan(4)) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        BigEndian(tail, 0, crc ^ 0xFFFFFFFF);
        to.Write(tail);
    }

    private static void BigEndian(byte[] to, int at, uint v)
    {
        to[at] = (byte)(v >> 24);
        to[at + 1] = (byte)(v >> 16);
        to[at + 2] = (byte)(v >> 8);
        to[at + 3] = (byte)v;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

/// <summary>An .ico of PNG pictures, which Windows reads at every size.</summary>
static class Ico
{
    public static byte[] Encode((int Size, byte[] Png)[] images)
    {
        var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon
        w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write((uint)png.Length);
            w.Write((uint)offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ico.ToArray();
    }
}
