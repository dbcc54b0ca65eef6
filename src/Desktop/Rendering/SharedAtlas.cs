using Raylib_cs;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// The glyph atlas and its outline atlas side by side in one image, with a white square in a
/// corner no glyph uses for the UI's flat shapes. Every texture switch ends a draw of raylib's
/// batch, so with one texture the UI is drawn in one go. Both halves are a power of two wide,
/// so each mip level of a half is the mip level the half had on its own.
/// </summary>
internal readonly unsafe struct SharedAtlas
{
    /// <summary>Side of the white square: a few mip levels down it is still white inside.</summary>
    public const int WhiteSide = 32;

    public Image Image { get; init; }
    /// <summary>The outline glyphs' rectangles, in the right half (raylib memory: freed with MemFree).</summary>
    public Rectangle* OutlineRecs { get; init; }
    /// <summary>A few texels in the middle of the white square.</summary>
    public Rectangle White { get; init; }

    /// <summary>False when the atlases are not the layout expected or no glyph-free corner is left.</summary>
    public static bool TryBuild(Image glyphs, Image outline, Rectangle* recs, int count, int padding, out SharedAtlas shared)
    {
        shared = default;
        int w = glyphs.Width, h = glyphs.Height;
        if (glyphs.Format != PixelFormat.UncompressedGrayAlpha || outline.Format != glyphs.Format
            || outline.Width != w || outline.Height != h || !IsPowerOfTwo(w) || !IsPowerOfTwo(h))
            return false;
        // The lowest glyph with its padding and outline; the square goes in the bottom-left corner under it.
        float bottom = 0f;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height + 2 * padding);
        int top = h - WhiteSide;
        if (bottom > top) return false;

        int stride = w * 2;
        var data = (byte*)Raylib.MemAlloc((uint)(2 * stride * h));
        var g = (byte*)glyphs.Data;
        var o = (byte*)outline.Data;
        for (int y = 0; y < h; y++)
        {
            Buffer.MemoryCopy(g + y * stride, data + y * 2 * stride, stride, stride);
            Buffer.MemoryCopy(o + y * stride, data + y * 2 * stride + stride, stride, stride);
        }
        for (int y = top; y < h; y++)
        {
            var row = data + y * 2 * stride;
            for (int x = 0; x < WhiteSide; x++)
            {
                row[x * 2] = 255;
                row[x * 2 + 1] = 255;
            }
        }
        var shifted = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++) shifted[i] = recs[i] with { X = recs[i].X + w };
        shared = new SharedAtlas
        {
            Image = new Image { Data = data, Width = 2 * w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha },
            OutlineRecs = shifted,
            White = new Rectangle(WhiteSide / 2 - 2, top + WhiteSide / 2 - 2, 4, 4),
        };
        return true;
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
