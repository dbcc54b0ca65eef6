namespace Swarmhold.Game.Hud;

/// <summary>Easing curves for the HUD's motion; each takes a progress in 0..1.</summary>
public static class Tween
{
    /// <summary>Overshoots a little and settles: pops and buttons.</summary>
    public static float OutBack(float p)
    {
        p = Math.Clamp(p, 0f, 1f) - 1f;
        const float s = 1.70158f;
        return 1f + p * p * ((s + 1f) * p + s);
    }

    /// <summary>Fast start, soft landing: panels.</summary>
    public static float OutQuad(float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        return p * (2f - p);
    }

    /// <summary>A scale that jumps up, dips under and settles at 1 by the end: counters.</summary>
    public static float Bounce(float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        return 1f + 0.4f * MathF.Exp(-5f * p) * MathF.Sin(p * 5f * MathF.PI) * (1f - p);
    }
}
