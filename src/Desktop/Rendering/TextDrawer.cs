using System.Numerics;
using System.Text;
using Raylib_cs;
using Swarmhold.Platform.Text;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// The shipped TrueType font, rasterised once at a large size so it stays crisp when scaled.
/// Text goes to raylib through a reused UTF-8 buffer: drawing allocates nothing.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    public const int BaseSize = 96;
    private const float Spacing = 0.02f;

    /// <summary>Outline offset as a share of the text size.</summary>
    public const float OutlineFraction = 0.06f;
    /// <summary>Room round each glyph of the atlas for its outline (more than the offset).</summary>
    private const int GlyphPadding = 8;

    private byte[] _utf8 = new byte[256];
    private readonly Font _font;
    // The same glyph layout with every glyph widened by its outline: one draw instead of eight.
    private readonly Font _outlineFont;
    private readonly bool _ownsFont;
    private readonly bool _ownsShapes;
    // Where the outline glyphs sit when they share the text's texture.
    private readonly unsafe Rectangle* _outlineRecs;

    // Which characters the atlas holds; any other draws as the placeholder.
    private readonly AtlasLookup _lookup;

    /// <param name="texts">Texts besides the game's own whose characters the atlas must hold (the content's).</param>
    public unsafe TextDrawer(string fontPath, IEnumerable<string> texts)
    {
        var data = TrueTypeCheck.ReadBytes(fontPath, out var problem);
        var codepoints = data is null ? [] : TextCharacters.ForAtlas(FontCharacters.Read(data), texts);
        if (data is not null) problem = TrueTypeCheck.Problem(data, codepoints);
        GlyphInfo* glyphs = null;
        if (data is not null && problem is null)
        {
            fixed (byte* d = data)
            fixed (int* c = codepoints)
                glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Default);
            if (glyphs is null) problem = "the rasteriser could not read it";
        }
        if (glyphs is null)
        {
            // Text stays readable in raylib's own font; the player loses the look, not the game.
            Warning = $"Font {fontPath}: {problem}; text is drawn in the built-in font instead.";
            _lookup = new AtlasLookup([.. Enumerable.Range(32, 95)]);
            _font = Raylib.GetFontDefault();
            _outlineFont = _font;
            return;
        }

        _lookup = new AtlasLookup(codepoints);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        var outline = OutlineAtlas(atlas, BaseSize * OutlineFraction);
        _font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Recs = recs,
            Glyphs = glyphs,
        };
        if (SharedAtlas.TryBuild(atlas, outline, recs, codepoints.Length, GlyphPadding, out var shared))
        {
            // Text, outlines and the UI's flat shapes from one texture: the whole UI is one draw.
            var texture = Upload(shared.Image);
            _font.Texture = texture;
            _outlineRecs = shared.OutlineRecs;
            _outlineFont = _font with { Recs = shared.OutlineRecs };
            Raylib.SetShapesTexture(texture, shared.White);
            _ownsShapes = true;
            Raylib.UnloadImage(shared.Image);
        }
        else
        {
            _font.Texture = Upload(atlas);
            _outlineFont = _font with { Texture = Upload(outline) };
        }
        Raylib.UnloadImage(atlas);
        Raylib.UnloadImage(outline);
        _ownsFont = true;
    }

    /// <summary>Why the shipped font was not used, naming the file; null when it was.</summary>
    public string? Warning { get; }

    /// <summary>Eight copies of the atlas moved round a circle, as the outline was once drawn at run time.</summary>
    private static unsafe Image OutlineAtlas(Image atlas, float offset)
    {
        var outline = Raylib.ImageCopy(atlas);
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            // Not the atlas layout we know: let raylib blend the copies (slower).
            Raylib.ImageClearBackground(ref outline, Color.Blank);
            var whole = new Rectangle(0, 0, atlas.Width, atlas.Height);
            for (int k = 0; k < 8; k++)
            {
                var (dx, dy) = Shift(k, offset);
                Raylib.ImageDraw(ref outline, atlas, whole, new Rectangle(dx, dy, atlas.Width, atlas.Height), Color.White);
            }
            return outline;
        }
        int w = atlas.Width, h = atlas.Height;
        var src = (byte*)atlas.Data;
        var dst = (byte*)outline.Data;
        Span<int> sx = stackalloc int[8];
        Span<int> sy = stackalloc int[8];
        for (int k = 0; k < 8; k++) (sx[k], sy[k]) = Shift(k, offset);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // The copies laid over each other as alpha blending lays them: 1 - Π(1 - a).
                float clear = 1f;
                for (int k = 0; k < 8; k++)
                {
                    int ux = x - sx[k], uy = y - sy[k];
                    if ((uint)ux >= (uint)w || (uint)uy >= (uint)h) continue;
                    byte a = src[(uy * w + ux) * 2 + 1];
                    if (a != 0) clear *= 1f - a / 255f;
                }
                int i = (y * w + x) * 2;
                dst[i] = 255;
                dst[i + 1] = (byte)MathF.Round((1f - clear) * 255f);
            }
        }
        return outline;
    }

    private static (int X, int Y) Shift(int k, float offset)
    {
        float a = k * MathF.PI / 4f;
        return ((int)MathF.Round(MathF.Cos(a) * offset), (int)MathF.Round(MathF.Sin(a) * offset));
    }

    private static Texture2D Upload(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Whether <see cref="DrawOutline"/> draws the outline in one go at this size (it needs a pixel of offset at least).</summary>
    public bool OutlinesInOneDraw(float size) => _ownsFont && size * OutlineFraction >= 1f;

    public Font Font => _font;

    public unsafe Vector2 Measure(string text, float size)
    {
        int n = Encode(text);
        fixed (byte* p = _utf8) return Raylib.MeasureTextEx(_font, (sbyte*)p, size, size * Spacing);
    }

    /// <summary>Draws with the top-left corner at <paramref name="topLeft"/> (raylib screen coordinates).</summary>
    public unsafe void Draw(string text, Vector2 topLeft, float size, Color color)
    {
        Encode(text);
        fixed (byte* p = _utf8) Raylib.DrawTextEx(_font, (sbyte*)p, topLeft, size, size * Spacing, color);
    }

    public unsafe void DrawRotated(string text, Vector2 pivot, Vector2 origin, float degrees, float size, Color color, bool outline = false)
    {
        Encode(text);
        fixed (byte* p = _utf8) Raylib.DrawTextPro(outline ? _outlineFont : _font, (sbyte*)p, pivot, origin, degrees, size, size * Spacing, color);
    }

    /// <summary>The outline of a text drawn at <paramref name="topLeft"/>, under the text itself.</summary>
    public unsafe void DrawOutline(string text, Vector2 topLeft, float size, Color color)
    {
        Encode(text);
        fixed (byte* p = _utf8) Raylib.DrawTextEx(_outlineFont, (sbyte*)p, topLeft, size, size * Spacing, color);
    }

    private int Encode(string text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > _utf8.Length) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int n = _lookup.Encode(text, _utf8);
        _utf8[n] = 0;
        return n;
    }

    public unsafe void Dispose()
    {
        if (!_ownsFont) return;
        if (_ownsShapes) Raylib.SetShapesTexture(default, default);
        if (_outlineRecs is not null) Raylib.MemFree(_outlineRecs);
        else Raylib.UnloadTexture(_outlineFont.Texture);
        Raylib.UnloadFont(_font);
    }
}
