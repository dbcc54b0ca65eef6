using System.Numerics;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Audio;

/// <summary>How loud, where and how varied each effect plays: pure rules, no audio device.</summary>
public static class SoundMix
{
    /// <summary>A world sound at the screen's edge plays this loud; beyond it the level falls off.</summary>
    public const float EdgeGain = 0.7f;
    /// <summary>How far past the edge (in half-screens) a world sound fades out completely.</summary>
    public const float FadeHalfScreens = 1.5f;
    public const float BehindGain = 0.15f;
    /// <summary>How far from the centre a sound at the screen's side is panned (0.5 would be hard left/right).</summary>
    public const float PanWidth = 0.3f;

    /// <summary>Loudness of a kind relative to the others: many shots, one explosion.</summary>
    public static float KindVolume(SoundId id) => id switch
    {
        SoundId.Shot => 0.38f,
        SoundId.Recruit => 0.55f,
        SoundId.WarriorDeath => 0.5f,
        SoundId.BaseHit => 0.55f,
        SoundId.Explosion => 0.9f,
        SoundId.Click => 0.55f,
        _ => 0.5f,
    };

    /// <summary>Relative pitch spread: repeated shots should not sound like one sample.</summary>
    public static float PitchSpread(SoundId id) => id switch
    {
        SoundId.Shot => 0.1f,
        SoundId.WarriorDeath => 0.08f,
        SoundId.Recruit or SoundId.BaseHit => 0.06f,
        SoundId.Explosion => 0.04f,
        _ => 0f,
    };

    /// <summary>Level spread in dB either way: no two hits of a fight land exactly as loud.</summary>
    public static float LevelSpreadDb(SoundId id) => id switch
    {
        SoundId.Shot or SoundId.WarriorDeath => 2f,
        SoundId.BaseHit or SoundId.Recruit => 1.5f,
        _ => 0f,
    };

    /// <summary>
    /// Longest random delay before a world sound starts: shots fired in the same frame spread out
    /// into a volley instead of stacking into one louder click.
    /// </summary>
    public static float DelaySpreadSeconds(SoundId id) => id switch
    {
        SoundId.Shot => 0.03f,
        SoundId.WarriorDeath => 0.04f,
        SoundId.BaseHit => 0.02f,
        SoundId.Recruit => 0.015f,
        _ => 0f,
    };

    /// <summary>
    /// Gain and pan of a world sound from its screen point (pixels from the bottom-left, z in
    /// front of the camera). Pan 0 is left, 1 right, 0.5 the centre.
    /// </summary>
    public static (float Gain, float Pan) Place(Vector3 screenPoint, Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0) return (1f, 0.5f);
        if (screenPoint.Z <= 0) return (BehindGain, 0.5f);
        float nx = screenPoint.X / screenSize.X * 2f - 1f;
        float ny = screenPoint.Y / screenSize.Y * 2f - 1f;
        float reach = MathF.Max(MathF.Abs(nx), MathF.Abs(ny));
        float gain = reach <= 1f
            ? 1f - (1f - EdgeGain) * reach * reach
            : EdgeGain * MathF.Max(0f, 1f - (reach - 1f) / FadeHalfScreens);
        float pan = 0.5f + PanWidth * Math.Clamp(nx, -1f, 1f);
        return (gain, pan);
    }
}
