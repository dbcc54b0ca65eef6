using Raylib_cs;
using Swarmhold.Desktop.Rendering;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Support;

/// <summary>
/// How wide the window draws a text in the shipped font, measured as the renderer measures it
/// (the glyphs' advances and the letter spacing), without a window.
/// </summary>
public sealed class TextWidths
{
    private const int BaseSize = TextDrawer.BaseSize;
    private readonly Dictionary<int, int> _advance = new();

    private TextWidths(string fontPath, IEnumerable<string> texts)
    {
        var data = File.ReadAllBytes(fontPath);
        var codepoints = TextCharacters.ForAtlas(FontCharacters.Read(data), texts);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        unsafe
        {
            fixed (byte* d = data)
            fixed (int* c = codepoints)
            {
                var glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Default);
                for (int i = 0; i < codepoints.Length; i++)
                    _advance[glyphs[i].Value] = glyphs[i].AdvanceX > 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width + glyphs[i].OffsetX;
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }

    public static TextWidths Shipped { get; } = new(
        Path.Combine(AppContext.BaseDirectory, "content", "fonts", Swarmhold.Game.Content.MissingGlyphs.FONT_FILE),
        ContentTexts.Read(Path.Combine(AppContext.BaseDirectory, "content"), null));

    /// <summary>The width of <paramref name="text"/> at <paramref name="size"/>, in the units of the size.</summary>
    public float Of(string text, float size)
    {
        float sum = 0f;
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            sum += _advance.TryGetValue(rune.Value, out int a) ? a : _advance.GetValueOrDefault(TextCharacters.Placeholder);
            n++;
        }
        return n == 0 ? 0f : sum * size / BaseSize + (n - 1) * size * 0.02f;
    }
}
