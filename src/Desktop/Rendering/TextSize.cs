namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// The player's text size: every text grows (or shrinks) by it, but a larger text stops where it
/// fills its box, so pages keep their layout and nothing runs into its neighbour.
/// </summary>
internal static class TextSize
{
    /// <param name="baseSize">The size the page asks for.</param>
    /// <param name="scale">The player's text size, 1 for 100 %.</param>
    /// <param name="widthAtBase">The text's width at <paramref name="baseSize"/>.</param>
    /// <param name="room">The width of its box.</param>
    public static float Fit(float baseSize, float scale, float widthAtBase, float room)
    {
        float size = baseSize * scale;
        if (scale <= 1f || widthAtBase <= 0f) return size;
        float filling = room > 0f ? baseSize * room / widthAtBase : baseSize;
        return MathF.Max(baseSize, MathF.Min(size, filling));
    }
}
