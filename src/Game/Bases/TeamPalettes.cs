namespace Swarmhold.Game.Bases;

/// <summary>
/// Team colours for eyes that lack one kind of cone. Each keeps its teams near their usual hue,
/// but moves them apart in lightness and in what these eyes can still tell, so that any two look
/// at least ΔE 15 apart to them (the symbols carry the team too). The standard palette is the
/// team table's own colours.
/// </summary>
public static class TeamPalettes
{
    public const double SMALLEST_DIFFERENCE = 15.0;

    private static readonly ColorRgba[] Protanopia = Table("#0292fd", "#e4433e", "#4ec470", "#f2c318", "#703ddd", "#e26c09", "#1fc7c9", "#f158aa");
    private static readonly ColorRgba[] Deuteranopia = Table("#1478ff", "#cf292d", "#57d26d", "#fbcd17", "#aa44d8", "#ea7b1c", "#23c5c7", "#ec5490");
    private static readonly ColorRgba[] Tritanopia = Table("#3a7ff7", "#e24037", "#36ad43", "#ecbc17", "#a158e6", "#fd8926", "#19e0e1", "#f43ead");

    /// <summary>The colours by team id, or null for the team table's own.</summary>
    public static IReadOnlyList<ColorRgba>? For(ColorVision vision) => vision switch
    {
        ColorVision.Protanopia => Protanopia,
        ColorVision.Deuteranopia => Deuteranopia,
        ColorVision.Tritanopia => Tritanopia,
        _ => null,
    };

    private static ColorRgba[] Table(params string[] hex) => Array.ConvertAll(hex, Parse);

    private static ColorRgba Parse(string hex)
    {
        int v = Convert.ToInt32(hex[1..], 16);
        return new ColorRgba((v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f, 1f);
    }
}
