using Swarmhold.Platform;
using static Swarmhold.Desktop.Audio.Dsp;

namespace Swarmhold.Desktop.Audio;

/// <summary>
/// Makes every effect from oscillators, noise and envelopes at start-up, so the game ships no
/// audio files. Each kind comes in a few variants, made with other seeds and a little other
/// pitch, length and grit, so a fight of a hundred shots is not one sample over and over.
/// Mono samples in [-1, 1]; the same variant comes out the same every time. The win and the
/// loss are music (<see cref="Stingers"/>), not effects.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = AudioMixer.SampleRate;
    private const float Peak = 0.85f;
    private const float EdgeSeconds = 0.003f;

    public static bool IsEffect(SoundId id) => id is not (SoundId.Win or SoundId.Lose);

    public static int VariantCount(SoundId id) => id switch
    {
        SoundId.Shot => 5,
        SoundId.WarriorDeath or SoundId.BaseHit or SoundId.Recruit => 4,
        SoundId.Explosion => 3,
        SoundId.Click => 1,
        _ => 0,
    };

    public static float[] Render(SoundId id, int variant = 0, int sampleRate = SampleRate)
    {
        if (variant < 0 || variant >= VariantCount(id)) throw new ArgumentOutOfRangeException(nameof(variant), variant, $"{id} has {VariantCount(id)} variants");
        // Each variant its own seed and a small, fixed step in character.
        var v = new Variant((uint)(variant * 7919 + (int)id * 104729 + 17), variant);
        var samples = id switch
        {
            SoundId.Shot => Shot(sampleRate, v),
            SoundId.Recruit => Recruit(sampleRate, v),
            SoundId.WarriorDeath => WarriorDeath(sampleRate, v),
            SoundId.BaseHit => BaseHit(sampleRate, v),
            SoundId.Explosion => Explosion(sampleRate, v),
            SoundId.Click => Click(sampleRate),
            _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no effect for this id"),
        };
        Finish(samples, sampleRate);
        return samples;
    }

    /// <summary>What sets one variant apart: its noise seed and a spread of -1..1 across the variants.</summary>
    private readonly struct Variant(uint seed, int index)
    {
        public uint Seed { get; } = seed;
        /// <summary>-1, 1, -0.5, 0.5, 0, ...: neighbours differ the most.</summary>
        public float Spread { get; } = index switch { 0 => 0f, 1 => -1f, 2 => 1f, 3 => -0.5f, 4 => 0.5f, _ => 0.25f };
    }

    /// <summary>A snappy blip falling in pitch over a puff of noise.</summary>
    private static float[] Shot(int rate, Variant v)
    {
        float seconds = 0.09f + 0.012f * v.Spread;
        var s = new float[Length(seconds, rate)];
        var noise = new Noise(v.Seed);
        var crack = new Svf();
        crack.Set(2600f + 900f * v.Spread, 0.9f, rate);
        double phase = 0;
        float top = 1400f * (1f + 0.12f * v.Spread), bottom = 380f * (1f - 0.08f * v.Spread);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate, u = t / seconds;
            float freq = Lerp(top, bottom, MathF.Sqrt(u));
            phase += freq / rate;
            float tone = PulseBlep(phase, freq / rate, 0.5f + 0.1f * v.Spread) * 0.45f + Triangle(phase) * 0.35f;
            crack.Process(noise.Next());
            s[i] = tone * Decay(t, 28f) + (crack.Band * 0.9f + crack.High * 0.3f) * Decay(t, 70f);
        }
        return s;
    }

    /// <summary>A bright rising pop: a new warrior joins.</summary>
    private static float[] Recruit(int rate, Variant v)
    {
        var s = new float[Length(0.14f, rate)];
        double phase = 0;
        // Steps of a whole tone, so pops in quick succession sound like a little tune.
        float lift = MathF.Pow(2f, v.Spread * 2f / 12f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate, u = t / 0.14f;
            float freq = Lerp(420f * lift, 1250f * lift, MathF.Pow(u, 0.6f));
            phase += freq / rate;
            float env = Attack(t, 0.006f) * Decay(t, 18f);
            s[i] = (Sine(phase) * 0.8f + Sine(phase * 2) * 0.2f) * env;
        }
        return s;
    }

    /// <summary>A short falling groan with grit.</summary>
    private static float[] WarriorDeath(int rate, Variant v)
    {
        float seconds = 0.26f + 0.04f * v.Spread;
        var s = new float[Length(seconds, rate)];
        var noise = new Noise(v.Seed);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate, u = t / seconds;
            float freq = Lerp(520f * (1f + 0.15f * v.Spread), 110f, u);
            phase += freq / rate;
            float env = Attack(t, 0.004f) * Decay(t, 9f);
            s[i] = (SawBlep(phase, freq / rate) * 0.55f + noise.Next() * (0.25f + 0.08f * v.Spread)) * env;
        }
        return s;
    }

    /// <summary>A dull thump on the wall of a base.</summary>
    private static float[] BaseHit(int rate, Variant v)
    {
        var s = new float[Length(0.16f, rate)];
        var noise = new Noise(v.Seed);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float freq = Lerp(190f * (1f + 0.1f * v.Spread), 85f, t / 0.16f);
            phase += freq / rate;
            s[i] = Sine(phase) * Decay(t, 20f) + noise.Next() * 0.35f * Decay(t, 90f);
        }
        return s;
    }

    /// <summary>A long roar of darkened noise over a low rumble.</summary>
    private static float[] Explosion(int rate, Variant v)
    {
        var s = new float[Length(1.1f, rate)];
        var noise = new Noise(v.Seed);
        var debris = new Noise(v.Seed ^ 0xA5A5u);
        double phase = 0;
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // One-pole low-pass whose cut-off closes as the blast fades.
            float cut = Lerp(0.35f, 0.04f, MathF.Min(1f, t / 0.8f));
            low += (noise.Next() - low) * cut;
            float freq = Lerp(70f, 38f, t / 1.1f);
            phase += freq / rate;
            float env = Attack(t, 0.005f) * Decay(t, 3.2f);
            // A second layer: crackling debris that starts a moment after the blast.
            float late = t - 0.07f - 0.02f * v.Spread;
            float crackle = late > 0 && debris.Unit() > 0.93f ? debris.Next() * Decay(late, 5f) * 0.9f : 0f;
            s[i] = (low * 1.6f + Sine(phase) * 0.5f) * env + crackle;
        }
        return s;
    }

    /// <summary>A tiny tick.</summary>
    private static float[] Click(int rate)
    {
        var s = new float[Length(0.035f, rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            phase += 1800f / rate;
            s[i] = (Sine(phase) * 0.7f + Square(phase * 0.5) * 0.15f) * Decay(t, 120f);
        }
        return s;
    }

    /// <summary>Scales to the common peak and fades both ends so no sound starts or stops with a crack.</summary>
    private static void Finish(float[] s, int rate)
    {
        float max = 0;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        float gain = max > 0 ? Peak / max : 0;
        int edge = Math.Min(s.Length / 2, Length(EdgeSeconds, rate));
        for (int i = 0; i < s.Length; i++)
        {
            float fade = 1f;
            if (i < edge) fade = i / (float)edge;
            else if (i >= s.Length - edge) fade = (s.Length - 1 - i) / (float)edge;
            s[i] = Math.Clamp(s[i] * gain * fade, -1f, 1f);
        }
    }

    private static int Length(float seconds, int rate) => Math.Max(1, (int)(seconds * rate));
}
