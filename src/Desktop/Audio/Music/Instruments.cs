using static Swarmhold.Desktop.Audio.Dsp;

namespace Swarmhold.Desktop.Audio;

/// <summary>
/// One sound of the band. <see cref="Play"/> renders a note that starts on a beat and lasts a
/// number of beats (drums ignore the length) onto an arrangement, rings on for its release, and
/// varies a little from hit to hit through its own seeded noise.
/// </summary>
public abstract class Instrument(Voicing voicing)
{
    private uint _seed = 1;

    public Voicing Voicing { get; set; } = voicing;

    /// <summary>Seconds a note rings on after its length.</summary>
    protected virtual float Release => 0.1f;

    public void Play(Arrangement a, double beat, double beats, float midi, float velocity = 1f)
    {
        int start = a.FrameOf(beat);
        float length = (float)(beats * a.BeatSeconds);
        int frames = (int)((length + Release) * a.SampleRate);
        var noise = new Noise(_seed++);
        var state = new NoteState { Hz = NoteHz(midi), Velocity = velocity, Length = length, Rate = a.SampleRate };
        for (int i = 0; i < frames; i++)
        {
            state.T = i / (float)a.SampleRate;
            state.Index = i;
            a.Write(start + i, Sample(ref state, ref noise) * velocity, Voicing);
        }
    }

    protected abstract float Sample(ref NoteState n, ref Noise noise);

    public struct NoteState
    {
        public float T, Hz, Velocity, Length;
        public int Index, Rate;
        public double Phase, Phase2, Phase3;
        public Svf Filter, Filter2;
        public float Memory;
    }
}

public sealed class Kick(Voicing v, float punch = 1f) : Instrument(v)
{
    protected override float Release => 0.45f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        float hz = 44f + 120f * punch * MathF.Exp(-n.T * 30f);
        n.Phase += hz / n.Rate;
        float body = MathF.Sin(Frac(n.Phase) * MathF.Tau) * MathF.Exp(-n.T * 6.5f);
        float click = noise.Next() * MathF.Exp(-n.T * 500f) * 0.35f;
        return MathF.Tanh((body + click) * 1.6f) * 0.8f;
    }
}

public sealed class Snare(Voicing v, float tone = 185f, float snap = 1f) : Instrument(v)
{
    protected override float Release => 0.3f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        if (n.Index == 0) n.Filter.Set(1900f, 0.7f, n.Rate);
        n.Phase += tone / n.Rate;
        n.Phase2 += tone * 1.72f / n.Rate;
        float body = (Triangle(n.Phase) * 0.6f + Sine(n.Phase2) * 0.25f) * MathF.Exp(-n.T * 28f);
        n.Filter.Process(noise.Next());
        float rattle = (n.Filter.High + n.Filter.Band * 0.5f) * MathF.Exp(-n.T * 15f * snap);
        return body * 0.8f + rattle * 0.9f;
    }
}

public sealed class HiHat(Voicing v, bool open) : Instrument(v)
{
    protected override float Release => open ? 0.45f : 0.08f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        if (n.Index == 0)
        {
            n.Filter.Set(7500f, 0.8f, n.Rate);
            n.Filter2.Set(10500f, 2f, n.Rate);
        }
        float x = noise.Next();
        n.Filter.Process(x);
        n.Filter2.Process(x);
        float env = MathF.Exp(-n.T * (open ? 9f : 60f)) * Attack(n.T, 0.0008f);
        return (n.Filter.High * 0.8f + n.Filter2.Band * 0.5f) * env;
    }
}

/// <summary>Soft brushed noise on the sixteenths.</summary>
public sealed class Shaker(Voicing v) : Instrument(v)
{
    protected override float Release => 0.09f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        if (n.Index == 0) n.Filter.Set(5200f, 0.9f, n.Rate);
        n.Filter.Process(noise.Next());
        return n.Filter.High * Attack(n.T, 0.012f) * MathF.Exp(-n.T * 38f);
    }
}

/// <summary>A woody tick for the backbeat of calm music.</summary>
public sealed class Rim(Voicing v) : Instrument(v)
{
    protected override float Release => 0.06f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        n.Phase += 1650f / n.Rate;
        n.Phase2 += 2480f / n.Rate;
        return (Sine(n.Phase) * 0.7f + Sine(n.Phase2) * 0.3f + noise.Next() * 0.15f) * MathF.Exp(-n.T * 85f);
    }
}

public sealed class Tom(Voicing v) : Instrument(v)
{
    protected override float Release => 0.35f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        float hz = n.Hz * (1f + 0.6f * MathF.Exp(-n.T * 25f));
        n.Phase += hz / n.Rate;
        return (MathF.Sin(Frac(n.Phase) * MathF.Tau) + noise.Next() * 0.1f * MathF.Exp(-n.T * 60f)) * MathF.Exp(-n.T * 9f);
    }
}

/// <summary>A crash cymbal: bright noise over a cluster of metallic square waves.</summary>
public sealed class Crash(Voicing v) : Instrument(v)
{
    private static readonly float[] Partials = [205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f];

    protected override float Release => 2.2f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        if (n.Index == 0) n.Filter.Set(5000f, 0.7f, n.Rate);
        float metal = 0f;
        for (int i = 0; i < Partials.Length; i++) metal += Square(n.T * Partials[i] * 3.1f);
        n.Filter.Process(noise.Next() * 0.7f + metal * 0.06f);
        return n.Filter.High * MathF.Exp(-n.T * 2.1f) * Attack(n.T, 0.002f);
    }
}

/// <summary>A rising swell of filtered noise that lands on the next downbeat.</summary>
public sealed class Riser(Voicing v) : Instrument(v)
{
    protected override float Release => 0.01f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        float u = Math.Clamp(n.T / n.Length, 0f, 1f);
        if ((n.Index & 7) == 0) n.Filter.Set(300f * MathF.Pow(20f, u), 3f, n.Rate);
        n.Filter.Process(noise.Next());
        return n.Filter.Band * u * u * (n.T > n.Length ? 0f : 1f);
    }
}

/// <summary>Saw and sub through a resonant low pass whose cut-off snaps open on each note.</summary>
public sealed class Bass(Voicing v, float brightness = 1f) : Instrument(v)
{
    protected override float Release => 0.06f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        float step = n.Hz / n.Rate;
        n.Phase += step;
        n.Phase2 += step * 0.5f;
        if ((n.Index & 7) == 0) n.Filter.Set(160f + 1300f * brightness * MathF.Exp(-n.T * 11f), 1.3f, n.Rate);
        float osc = SawBlep(n.Phase, step) * 0.6f + MathF.Sin(Frac(n.Phase2) * MathF.Tau) * 0.25f + MathF.Sin(Frac(n.Phase) * MathF.Tau) * 0.45f;
        float y = n.Filter.Process(osc);
        return MathF.Tanh(y * 1.4f) * Adsr(n.T, n.Length, 0.003f, 0.18f, 0.7f, Release);
    }
}

/// <summary>A round sine bass for calm music.</summary>
public sealed class SubBass(Voicing v) : Instrument(v)
{
    protected override float Release => 0.1f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        n.Phase += n.Hz / n.Rate;
        return (Sine(n.Phase) * 0.85f + Triangle(n.Phase) * 0.2f) * Adsr(n.T, n.Length, 0.008f, 0.35f, 0.75f, Release);
    }
}

/// <summary>Two slightly detuned saws through a soft low pass, slow to swell.</summary>
public sealed class Pad(Voicing v, float cutoff = 1500f) : Instrument(v)
{
    protected override float Release => 0.6f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        if (n.Index == 0) n.Filter.Set(cutoff, 0.6f, n.Rate);
        float a = n.Hz * 1.004f / n.Rate, b = n.Hz * 0.996f / n.Rate;
        n.Phase += a;
        n.Phase2 += b;
        float osc = SawBlep(n.Phase, a) + SawBlep(n.Phase2, b);
        return n.Filter.Process(osc) * 0.5f * Adsr(n.T, n.Length, 0.14f, 0.9f, 0.75f, Release);
    }
}

/// <summary>The lead: a narrow pulse with a touch of saw, a filter that closes after the attack, and a late vibrato.</summary>
public sealed class Lead(Voicing v, float bite = 1f) : Instrument(v)
{
    protected override float Release => 0.14f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        float vibrato = n.T > 0.16f ? MathF.Sin((n.T - 0.16f) * 5.6f * MathF.Tau) * 0.004f * MathF.Min(1f, (n.T - 0.16f) * 4f) : 0f;
        float step = n.Hz * (1f + vibrato) / n.Rate;
        n.Phase += step;
        if ((n.Index & 7) == 0) n.Filter.Set(2200f * bite + 2200f * MathF.Exp(-n.T * 7f), 0.9f, n.Rate);
        float osc = PulseBlep(n.Phase, step, 0.3f) * 0.55f + SawBlep(n.Phase, step) * 0.35f;
        return n.Filter.Process(osc) * Adsr(n.T, n.Length, 0.008f, 0.25f, 0.72f, Release);
    }
}

/// <summary>A short plucked saw for arpeggios.</summary>
public sealed class Pluck(Voicing v) : Instrument(v)
{
    protected override float Release => 0.18f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        float step = n.Hz / n.Rate;
        n.Phase += step;
        if ((n.Index & 7) == 0) n.Filter.Set(500f + 4200f * MathF.Exp(-n.T * 20f), 1.1f, n.Rate);
        return n.Filter.Process(SawBlep(n.Phase, step)) * MathF.Exp(-n.T * 9f) * Attack(n.T, 0.002f);
    }
}

/// <summary>Brassy chord stabs: three detuned saws behind a filter that opens and shuts.</summary>
public sealed class Stab(Voicing v) : Instrument(v)
{
    protected override float Release => 0.12f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        float a = n.Hz / n.Rate;
        n.Phase += a;
        n.Phase2 += a * 1.006f;
        n.Phase3 += a * 0.994f;
        float env = Adsr(n.T, n.Length, 0.012f, 0.22f, 0.45f, Release);
        if ((n.Index & 7) == 0) n.Filter.Set(700f + 2600f * env, 0.8f, n.Rate);
        float osc = SawBlep(n.Phase, a) + SawBlep(n.Phase2, a) + SawBlep(n.Phase3, a);
        return n.Filter.Process(osc) * 0.35f * env;
    }
}

/// <summary>An electric piano: a sine bent by another sine whose depth fades, with a bell-like tine.</summary>
public sealed class KeysPiano(Voicing v) : Instrument(v)
{
    protected override float Release => 0.35f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        n.Phase += n.Hz / n.Rate;
        float index = 1.6f * MathF.Exp(-n.T * 3.5f) + 0.25f;
        float mod = MathF.Sin(Frac(n.Phase) * MathF.Tau) * index;
        float body = MathF.Sin(Frac(n.Phase) * MathF.Tau + mod);
        float tine = MathF.Sin(Frac(n.Phase * 7.0) * MathF.Tau) * 0.12f * MathF.Exp(-n.T * 30f);
        float env = Attack(n.T, 0.003f) * MathF.Exp(-n.T * 1.4f) * Adsr(n.T, n.Length, 0.001f, 10f, 1f, Release);
        return (body + tine) * env;
    }
}

/// <summary>A mallet: a sine with a quickly fading fourth partial.</summary>
public sealed class Mallet(Voicing v) : Instrument(v)
{
    protected override float Release => 0.5f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        n.Phase += n.Hz / n.Rate;
        float y = MathF.Sin(Frac(n.Phase) * MathF.Tau)
                  + MathF.Sin(Frac(n.Phase * 3.93) * MathF.Tau) * 0.35f * MathF.Exp(-n.T * 14f)
                  + MathF.Sin(Frac(n.Phase * 9.8) * MathF.Tau) * 0.08f * MathF.Exp(-n.T * 45f);
        return y * Attack(n.T, 0.002f) * MathF.Exp(-n.T * 4.5f);
    }
}

/// <summary>A deep drum for the end of a game: a long low sine with a thud.</summary>
public sealed class Boom(Voicing v) : Instrument(v)
{
    protected override float Release => 1.6f;

    protected override float Sample(ref NoteState n, ref Noise noise)
    {
        float hz = n.Hz * (1f + 0.5f * MathF.Exp(-n.T * 12f));
        n.Phase += hz / n.Rate;
        if (n.Index == 0) n.Filter.Set(900f, 0.7f, n.Rate);
        float thud = n.Filter.Process(noise.Next()) * MathF.Exp(-n.T * 20f);
        return (MathF.Sin(Frac(n.Phase) * MathF.Tau) * MathF.Exp(-n.T * 2.2f) + thud * 0.6f) * Attack(n.T, 0.003f);
    }
}
