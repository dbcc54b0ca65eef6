/*
 * Holds an immutable colour value whose helpers return new colours, and turns hex text into one by
 * packing the digits into a 32-bit number.
 */
namespace Swarmhold.Platform.Maths;

/// <summary>A colour as four floats in 0..1.</summary>
public readonly record struct ColorRgba(float R, float G, float B, float A)
{
    public static readonly ColorRgba White = new(1, 1, 1, 1);
    public static readonly ColorRgba Black = new(0, 0, 0, 1);
    public static readonly ColorRgba Clear = new(0, 0, 0, 0);

    public ColorRgba WithAlpha(float a) => new(R, G, B, a);

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(string? text, out ColorRgba color)
    {
        color = default;
        // Six or eight digits at most, so the number always fits in a uint.
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits get an opaque alpha byte: "#ff8000" becomes 0xFF8000FF, giving about (1,
        // 0.502, 0, 1).
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
