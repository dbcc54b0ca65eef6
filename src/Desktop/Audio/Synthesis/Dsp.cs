namespace Swarmhold.Desktop.Audio;

/// <summary>Oscillators, envelopes and pitch helpers shared by the effects and the music.</summary>
public static class Dsp
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float Decay(float t, float rate) => MathF.Exp(-t * rate);
    public static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;
    public static float Frac(double phase) => (float)(phase - Math.Floor(phase));
    public static float Sine(double phase) => MathF.Sin(Frac(phase) * MathF.Tau);
    public static float Square(double phase) => Frac(phase) < 0.5f ? 1f : -1f;
    public static float Saw(double phase) => Frac(phase) * 2f - 1f;
    public static float Triangle(double phase) => 1f - 4f * MathF.Abs(Frac(phase) - 0.5f);

    /// <summary>Frequency of a MIDI note (69 is A 440).</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>A sawtooth with its jump smoothed over one sample either side, so high notes do not alias harshly.</summary>
    public static float SawBlep(double phase, float step)
    {
        float p = Frac(phase);
        return 2f * p - 1f - Blep(p, step);
    }

    /// <summary>A pulse of the given duty cycle with both edges smoothed.</summary>
    public static float PulseBlep(double phase, float step, float duty = 0.5f)
    {
        float p = Frac(phase);
        float v = p < duty ? 1f : -1f;
        v += Blep(p, step);
        v -= Blep(Frac(p - duty + 1.0), step);
        return v;
    }

    private static float Blep(float p, float step)
    {
        if (step <= 0f) return 0f;
        if (p < step)
        {
            float x = p / step;
            return x + x - x * x - 1f;
        }
        if (p > 1f - step)
        {
            float x = (p - 1f) / step;
            return x * x + x + x + 1f;
        }
        return 0f;
    }

    /// <summary>Attack, decay to a sustain level, and a release once the note lets go.</summary>
    public static float Adsr(float t, float length, float attack, float decay, float sustain, float release)
    {
        float held;
        if (t < attack) held = t / attack;
        else held = sustain + (1f - sustain) * MathF.Exp(-(t - attack) / MathF.Max(decay, 1e-4f));
        if (t <= length) return held;
        float atEnd = length < attack ? length / attack : sustain + (1f - sustain) * MathF.Exp(-(length - attack) / MathF.Max(decay, 1e-4f));
        float r = (t - length) / MathF.Max(release, 1e-4f);
        return r >= 1f ? 0f : atEnd * (1f - r) * (1f - r);
    }
}

/// <summary>White noise from a fixed seed, so a sound comes out the same on every start.</summary>
public struct Noise(uint seed)
{
    private uint _state = seed * 2654435761u | 1u;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f * 0.99999994f;
}

/// <summary>
/// A state-variable filter (trapezoidal, stable under fast cut-off sweeps) giving low, band and
/// high pass at once.
/// </summary>
public struct Svf
{
    private float _ic1, _ic2;
    private float _a1, _a2, _a3, _k;

    public float Low, Band, High;

    public void Set(float cutoffHz, float q, float sampleRate)
    {
        float fc = Math.Clamp(cutoffHz, 10f, sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / sampleRate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Process(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
        return v2;
    }
}
