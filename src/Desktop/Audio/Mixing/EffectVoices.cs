namespace Swarmhold.Desktop.Audio;

/// <summary>
/// The voices effects play on: each reads its sample at its own pitch (linear interpolation),
/// after its own start delay, panned by its two channel gains. A voice taken over by a more
/// important sound lets the old one fade out over a few milliseconds instead of cutting it off.
/// </summary>
public sealed class EffectVoices
{
    public const int TailFrames = 160;

    private readonly Voice[] _voices;
    private readonly Voice[] _tails;

    public EffectVoices(int count)
    {
        _voices = new Voice[count];
        _tails = new Voice[count];
    }

    public int Count => _voices.Length;

    public bool IsSounding(int voice) => _voices[voice].Samples is not null;

    public void Start(int voice, float[] samples, float pitch, float gainLeft, float gainRight, int delayFrames)
    {
        if (_voices[voice].Samples is not null)
        {
            _tails[voice] = _voices[voice];
            _tails[voice].FadeLeft = TailFrames;
        }
        _voices[voice] = new Voice
        {
            Samples = samples,
            Step = pitch,
            GainLeft = gainLeft,
            GainRight = gainRight,
            Delay = delayFrames,
            FadeLeft = -1,
        };
    }

    /// <summary>Adds every voice into an interleaved stereo block.</summary>
    public void MixInto(Span<float> interleaved)
    {
        for (int v = 0; v < _voices.Length; v++)
        {
            Mix(ref _voices[v], interleaved);
            Mix(ref _tails[v], interleaved);
        }
    }

    private static void Mix(ref Voice voice, Span<float> block)
    {
        var samples = voice.Samples;
        if (samples is null) return;
        int frames = block.Length / 2;
        int i = 0;
        if (voice.Delay > 0)
        {
            int wait = Math.Min(voice.Delay, frames);
            voice.Delay -= wait;
            i = wait;
        }
        int last = samples.Length - 1;
        for (; i < frames; i++)
        {
            double pos = voice.Position;
            int at = (int)pos;
            if (at >= last)
            {
                voice.Samples = null;
                return;
            }
            float frac = (float)(pos - at);
            float x = samples[at] + (samples[at + 1] - samples[at]) * frac;
            if (voice.FadeLeft >= 0) x *= voice.FadeLeft / (float)TailFrames;
            block[2 * i] += x * voice.GainLeft;
            block[2 * i + 1] += x * voice.GainRight;
            voice.Position = pos + voice.Step;
            if (voice.FadeLeft >= 0 && --voice.FadeLeft <= 0)
            {
                voice.Samples = null;
                return;
            }
        }
    }

    private struct Voice
    {
        public float[]? Samples;
        public double Position;
        public float Step;
        public float GainLeft, GainRight;
        public int Delay;
        /// <summary>Frames left of a fade-out; -1 while the voice plays normally.</summary>
        public int FadeLeft;
    }
}
