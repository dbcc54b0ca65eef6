using System.Numerics;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.Rendering;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// How a particle looks at a point of its life (0 to 1): its colour, its size against the burst's
/// and how bright its core is. Glows start hot and cool to a deeper shade, smoke swells and thins,
/// sparks stay bright and shrink to nothing.
/// </summary>
internal static class ParticleLooks
{
    public readonly record struct Look(ColorRgba Color, float Size, float Core);

    public static Look At(ParticleLook look, ColorRgba start, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float fade = 1f - t;
        switch (look)
        {
            case ParticleLook.Smoke:
                // Swells out of the burst, a little darker as it goes.
                return new Look(Scale(start, 1f - 0.25f * t, start.A * fade * fade * 0.85f), 0.7f + 1.3f * MathF.Sqrt(t), 0f);
            case ParticleLook.Spark:
                return new Look(Scale(start, 1f, start.A * fade), 1f - 0.7f * t, 0.75f * fade);
            default:
            {
                // Hot at the start, then a deeper shade; fire (warm colours) cools towards red.
                float warmth = Math.Clamp((start.R - start.B) * 2f, 0f, 1f);
                var deeper = new ColorRgba(start.R * 0.6f, start.G * 0.6f, start.B * 0.6f, start.A);
                var embers = new ColorRgba(start.R * 0.85f, start.G * 0.4f, start.B * 0.25f, start.A);
                var cooled = ColorRgba.Lerp(deeper, embers, warmth);
                var c = ColorRgba.Lerp(start, cooled, t * t);
                float grow = t < 0.15f ? 0.6f + t / 0.15f * 0.4f : 1f - 0.45f * (t - 0.15f) / 0.85f;
                return new Look(c.WithAlpha(start.A * MathF.Min(1f, fade * 1.6f)), grow, 0.55f * fade);
            }
        }
    }

    private static ColorRgba Scale(ColorRgba c, float k, float alpha) => new(c.R * k, c.G * k, c.B * k, alpha);
}
