using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// The shipped TrueType font, rasterised once at a large size so it stays crisp when scaled.
/// Text goes to raylib through a reused UTF-8 buffer: drawing allocates nothing.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    public const int BaseSize = 96;
    private const float Spacing = 0.02f;

    private byte[] _utf8 = new byte[256];
    private readonly Font _font;
    private readonly bool _ownsFont;

    public TextDrawer(string fontPath)
    {
        if (File.Exists(fontPath))
        {
            // Latin-1 covers the nicknames and the game's texts.
            var codepoints = new int[224];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            _font = Raylib.LoadFontEx(fontPath, BaseSize, codepoints, codepoints.Length);
            Raylib.GenTextureMipmaps(ref _font.Texture);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            _ownsFont = true;
        }
        else
        {
            _font = Raylib.GetFontDefault();
        }
    }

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

    public unsafe void DrawRotated(string text, Vector2 pivot, Vector2 origin, float degrees, float size, Color color)
    {
        Encode(text);
        fixed (byte* p = _utf8) Raylib.DrawTextPro(_font, (sbyte*)p, pivot, origin, degrees, size, size * Spacing, color);
    }

    private int Encode(string text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > _utf8.Length) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, 0, text.Length, _utf8, 0);
        _utf8[n] = 0;
        return n;
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
    }
}
