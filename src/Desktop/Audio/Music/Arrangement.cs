namespace Swarmhold.Desktop.Audio;

/// <summary>
/// The sheet a piece of music is rendered onto: a stereo buffer of whole bars, plus the reverb
/// and echo sends that are mixed in at the end. On a loop everything that rings past the end
/// (a long note, the reverb's tail, the echoes) wraps round to the start, so the seam is inaudible.
/// </summary>
public sealed class Arrangement
{
    private const float Root2 = 1.41421356f;
    private readonly float[] _left, _right;
    private readonly float[] _reverbL, _reverbR, _echoL, _echoR;

    public Arrangement(int sampleRate, float bpm, int bars, int beatsPerBar = 4, bool loops = true, float tailSeconds = 0f)
    {
        SampleRate = sampleRate;
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
        Loops = loops;
        BeatFrames = sampleRate * 60.0 / bpm;
        MusicFrames = (int)Math.Round(BeatFrames * beatsPerBar * bars);
        Length = loops ? MusicFrames : MusicFrames + (int)(tailSeconds * sampleRate);
        _left = new float[Length];
        _right = new float[Length];
        _reverbL = new float[Length];
        _reverbR = new float[Length];
        _echoL = new float[Length];
        _echoR = new float[Length];
    }

    public int SampleRate { get; }
    public float Bpm { get; }
    public int BeatsPerBar { get; }
    public bool Loops { get; }
    public double BeatFrames { get; }
    /// <summary>Frames of the bars themselves; a loop is exactly this long.</summary>
    public int MusicFrames { get; }
    public int Length { get; }
    public double BeatSeconds => BeatFrames / SampleRate;

    public int FrameOf(double beat) => (int)Math.Round(beat * BeatFrames);

    /// <summary>Adds one mono sample, panned (0 left, 1 right, equal power with the centre at full level), with its sends.</summary>
    public void Write(int frame, float value, Voicing v)
    {
        if (Loops) frame %= Length;
        else if (frame >= Length) return;
        if (frame < 0) return;
        float a = v.Pan * MathF.PI * 0.5f;
        float l = value * MathF.Cos(a) * Root2, r = value * MathF.Sin(a) * Root2;
        _left[frame] += l * v.Level;
        _right[frame] += r * v.Level;
        if (v.Reverb > 0f)
        {
            _reverbL[frame] += l * v.Level * v.Reverb;
            _reverbR[frame] += r * v.Level * v.Reverb;
        }
        if (v.Echo > 0f)
        {
            _echoL[frame] += l * v.Level * v.Echo;
            _echoR[frame] += r * v.Level * v.Echo;
        }
    }

    /// <summary>Runs the sends through their effects and returns the finished piece.</summary>
    public MusicTrack Finish(string name, float targetLufs, double echoBeats = 0.75, float echoFeedback = 0.38f)
    {
        new PingPongEcho((int)Math.Round(echoBeats * BeatFrames), echoFeedback).Process(_echoL, _echoR, _left, _right, Loops);
        new Room(SampleRate).Process(_reverbL, _reverbR, _left, _right, Loops);
        if (!Loops) FadeOut(_left, _right, SampleRate / 20);
        var track = new MusicTrack(name, _left, _right, SampleRate, Loops, BeatFrames, BeatsPerBar, MusicFrames);
        track.Normalise(targetLufs);
        return track;
    }

    private static void FadeOut(float[] l, float[] r, int frames)
    {
        frames = Math.Min(frames, l.Length);
        for (int i = 0; i < frames; i++)
        {
            float g = i / (float)frames;
            l[l.Length - 1 - i] *= g;
            r[r.Length - 1 - i] *= g;
        }
    }
}

/// <summary>How an instrument sits in the mix.</summary>
public readonly record struct Voicing(float Level, float Pan = 0.5f, float Reverb = 0f, float Echo = 0f);

/// <summary>
/// One piece of finished music: stereo samples, whether it loops, and its beat grid, so changes
/// can wait for a beat or a bar.
/// </summary>
public sealed class MusicTrack(string name, float[] left, float[] right, int sampleRate, bool loops, double beatFrames, int beatsPerBar, int musicFrames)
{
    public string Name { get; } = name;
    public float[] Left { get; } = left;
    public float[] Right { get; } = right;
    public int SampleRate { get; } = sampleRate;
    public bool Loops { get; } = loops;
    public double BeatFrames { get; } = beatFrames;
    public int BeatsPerBar { get; } = beatsPerBar;
    public double BarFrames => BeatFrames * BeatsPerBar;
    public int MusicFrames { get; } = musicFrames;
    public int Length => Left.Length;
    public double Seconds => Length / (double)SampleRate;

    /// <summary>No piece peaks above this on its own, so effects on top have room before the limiter.</summary>
    public const float PeakCeilingDb = -3f;

    /// <summary>Scales the whole piece to an integrated loudness, or less where its peak would pass the ceiling.</summary>
    public void Normalise(float targetLufs)
    {
        var meter = new LoudnessMeter(SampleRate, truePeak: false);
        for (int i = 0; i < Length; i++) meter.AddFrame(Left[i], Right[i]);
        // A loop is measured as it is heard, round the seam once more.
        if (Loops) for (int i = 0; i < Math.Min(Length, SampleRate); i++) meter.AddFrame(Left[i], Right[i]);
        double now = meter.Integrated();
        if (double.IsNegativeInfinity(now)) return;
        float peak = 0f;
        for (int i = 0; i < Length; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        float gain = MathF.Min((float)Math.Pow(10, (targetLufs - now) / 20), Dsp.DbToGain(PeakCeilingDb) / peak);
        for (int i = 0; i < Length; i++)
        {
            Left[i] *= gain;
            Right[i] *= gain;
        }
    }
}
