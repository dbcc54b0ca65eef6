using Swarmhold.Platform;

namespace Swarmhold.Desktop.Audio;

/// <summary>
/// Makes every effect from oscillators, noise and envelopes at start-up, so the game ships no
/// audio files. Mono samples in [-1, 1]; the same sound every time (the noise is seeded).
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;
    private const float Peak = 0.85f;
    private const float EdgeSeconds = 0.003f;

    public static float[] Render(SoundId id, int sampleRate = SampleRate)
    {
        var samples = id switch
        {
            SoundId.Shot => Shot(sampleRate),
            SoundId.Recruit => Recruit(sampleRate),
            SoundId.WarriorDeath => WarriorDeath(sampleRate),
            SoundId.BaseHit => BaseHit(sampleRate),
            SoundId.Explosion => Explosion(sampleRate),
            SoundId.Win => Win(sampleRate),
            SoundId.Lose => Lose(sampleRate),
            SoundId.Click => Click(sampleRate),
            _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no sound for this id"),
        };
        Finish(samples, sampleRate);
        return samples;
    }

    /// <summary>A snappy blip falling in pitch over a puff of noise.</summary>
    private static float[] Shot(int rate)
    {
        var s = new float[Length(0.09f, rate)];
        var noise = new Noise(11);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate, u = t / 0.09f;
            float freq = Lerp(1400f, 380f, MathF.Sqrt(u));
            phase += freq / rate;
            float tone = Square(phase) * 0.45f + Triangle(phase) * 0.35f;
            s[i] = (tone * Decay(t, 28f) + noise.Next() * 0.5f * Decay(t, 70f));
        }
        return s;
    }

    /// <summary>A bright rising pop: a new warrior joins.</summary>
    private static float[] Recruit(int rate)
    {
        var s = new float[Length(0.14f, rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate, u = t / 0.14f;
            float freq = Lerp(420f, 1250f, MathF.Pow(u, 0.6f));
            phase += freq / rate;
            float env = Attack(t, 0.006f) * Decay(t, 18f);
            s[i] = (Sine(phase) * 0.8f + Sine(phase * 2) * 0.2f) * env;
        }
        return s;
    }

    /// <summary>A short falling groan with grit.</summary>
    private static float[] WarriorDeath(int rate)
    {
        var s = new float[Length(0.26f, rate)];
        var noise = new Noise(23);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate, u = t / 0.26f;
            float freq = Lerp(520f, 110f, u);
            phase += freq / rate;
            float env = Attack(t, 0.004f) * Decay(t, 9f);
            s[i] = (Saw(phase) * 0.55f + noise.Next() * 0.25f) * env;
        }
        return s;
    }

    /// <summary>A dull thump on the wall of a base.</summary>
    private static float[] BaseHit(int rate)
    {
        var s = new float[Length(0.16f, rate)];
        var noise = new Noise(37);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float freq = Lerp(190f, 85f, t / 0.16f);
            phase += freq / rate;
            s[i] = Sine(phase) * Decay(t, 20f) + noise.Next() * 0.35f * Decay(t, 90f);
        }
        return s;
    }

    /// <summary>A long roar of darkened noise over a low rumble.</summary>
    private static float[] Explosion(int rate)
    {
        var s = new float[Length(1.1f, rate)];
        var noise = new Noise(53);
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
            s[i] = (low * 1.6f + Sine(phase) * 0.5f) * env;
        }
        return s;
    }

    /// <summary>A rising major arpeggio that ends on a held note.</summary>
    private static float[] Win(int rate) => Melody(rate, [523.25f, 659.25f, 783.99f, 1046.5f], [0.11f, 0.11f, 0.11f, 0.45f]);

    /// <summary>A falling minor line that sinks to a long low note.</summary>
    private static float[] Lose(int rate) => Melody(rate, [392f, 311.13f, 261.63f, 196f], [0.18f, 0.18f, 0.18f, 0.6f]);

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

    private static float[] Melody(int rate, float[] notes, float[] lengths)
    {
        float total = 0;
        for (int n = 0; n < lengths.Length; n++) total += lengths[n];
        var s = new float[Length(total + 0.05f, rate)];
        int start = 0;
        for (int n = 0; n < notes.Length; n++)
        {
            int count = Length(lengths[n], rate);
            bool last = n == notes.Length - 1;
            double phase = 0;
            for (int i = 0; i < count && start + i < s.Length; i++)
            {
                float t = i / (float)rate;
                phase += notes[n] / rate;
                float env = Attack(t, 0.008f) * (last ? Decay(t, 3.5f) : Decay(t, 9f));
                // Triangle and a soft octave: round, arcade-like.
                s[start + i] += (Triangle(phase) * 0.75f + Sine(phase * 2) * 0.25f) * env;
            }
            start += count;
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
    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    private static float Decay(float t, float rate) => MathF.Exp(-t * rate);
    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;
    private static float Frac(double phase) => (float)(phase - Math.Floor(phase));
    private static float Sine(double phase) => MathF.Sin(Frac(phase) * MathF.Tau);
    private static float Square(double phase) => Frac(phase) < 0.5f ? 1f : -1f;
    private static float Saw(double phase) => Frac(phase) * 2f - 1f;
    private static float Triangle(double phase) => 1f - 4f * MathF.Abs(Frac(phase) - 0.5f);

    /// <summary>White noise from a fixed seed, so each sound comes out the same every start.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed * 2654435761u | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
