namespace Swarmhold.Game.Bases;

/// <summary>
/// How colours look to eyes that lack one kind of cone (the simulation of Machado, Oliveira and
/// Fernandes, 2009, at full severity, on linear RGB), and how far apart two colours look (CIE76:
/// the distance in CIE Lab under a D65 white). Team palettes are checked with it.
/// </summary>
public static class ColorVisionMath
{
    private static readonly float[][] Identity = [[1f, 0f, 0f], [0f, 1f, 0f], [0f, 0f, 1f]];

    private static readonly float[][] Protan =
    [
        [0.152286f, 1.052583f, -0.204868f],
        [0.114503f, 0.786281f, 0.099216f],
        [-0.003882f, -0.048116f, 1.051998f],
    ];

    private static readonly float[][] Deutan =
    [
        [0.367322f, 0.860646f, -0.227968f],
        [0.280085f, 0.672501f, 0.047413f],
        [-0.011820f, 0.042940f, 0.968881f],
    ];

    private static readonly float[][] Tritan =
    [
        [1.255528f, -0.076749f, -0.178779f],
        [-0.078411f, 0.930809f, 0.147602f],
        [0.004733f, 0.691367f, 0.303900f],
    ];

    /// <summary>The colour as these eyes see it, still in sRGB (clipped to what a screen shows).</summary>
    public static ColorRgba Simulate(ColorRgba c, ColorVision vision)
    {
        var m = vision switch
        {
            ColorVision.Protanopia => Protan,
            ColorVision.Deuteranopia => Deutan,
            ColorVision.Tritanopia => Tritan,
            _ => Identity,
        };
        float r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        float Row(int i) => Math.Clamp(m[i][0] * r + m[i][1] * g + m[i][2] * b, 0f, 1f);
        return new ColorRgba(ToSrgb(Row(0)), ToSrgb(Row(1)), ToSrgb(Row(2)), c.A);
    }

    /// <summary>CIE Lab of an sRGB colour under a D65 white: L from 0 to 100.</summary>
    public static (double L, double A, double B) Lab(ColorRgba c)
    {
        double r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        double x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIE76 colour difference.</summary>
    public static double DeltaE(ColorRgba a, ColorRgba b)
    {
        var p = Lab(a);
        var q = Lab(b);
        return Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
    }

    /// <summary>The smallest difference between any two of the colours as these eyes see them.</summary>
    public static double SmallestDifference(IReadOnlyList<ColorRgba> colors, ColorVision vision)
    {
        double smallest = double.PositiveInfinity;
        for (int i = 0; i < colors.Count; i++)
            for (int j = i + 1; j < colors.Count; j++)
                smallest = Math.Min(smallest, DeltaE(Simulate(colors[i], vision), Simulate(colors[j], vision)));
        return smallest;
    }

    private static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : t * (24389.0 / 27.0) / 116.0 + 16.0 / 116.0;

    public static float ToLinear(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    public static float ToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }
}
