using Swarmhold.Platform;

namespace Swarmhold.Desktop.Audio;

/// <summary>
/// Everything the player hears, mixed in blocks: the effects on their voices (limited, varied
/// in pitch, timing, level and variant), the music ducked under loud effects, each at its volume,
/// then a limiter so nothing clips. The same mixer feeds the sound device in a window and a .wav
/// file offline, so a render is exactly what the game plays. Its own random generator: the
/// game's draws are never touched.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int MaxBlockFrames = 4096;
    /// <summary>An explosion holds the music this far down for this long.</summary>
    public const float ExplosionDuckDb = 8f;
    public const float ExplosionDuckSeconds = 0.8f;

    private readonly EffectBank _bank;
    private readonly VoiceLimiter _limiter = new();
    private readonly EffectVoices _voices = new(VoiceLimiter.MaxVoices);
    private readonly MusicDirector _music = new(SampleRate);
    private readonly Ducker _ducker = new(SampleRate);
    private readonly PeakLimiter _peak = new(SampleRate);
    private readonly float[] _effects = new float[MaxBlockFrames * 2];
    private readonly float[] _musicGains = new float[MaxBlockFrames];
    private readonly int[] _lastVariant = new int[SoundEvents.KindCount];
    private uint _random = 0x2545F491u;
    private long _frames;
    private float _master = 1f, _effectsVolume = 1f, _musicVolume = 1f;
    private float _effectsGain = 1f, _musicGain = 1f;
    private bool _volumesSet;

    public AudioMixer(EffectBank bank)
    {
        _bank = bank;
        Array.Fill(_lastVariant, -1);
    }

    public MusicDirector Music => _music;

    /// <summary>Frames mixed so far.</summary>
    public long Frames => _frames;
    public double Seconds => _frames / (double)SampleRate;

    public int Started { get; private set; }
    public int LeftOut { get; private set; }

    /// <summary>The lowest gain the output limiter needed: 1 means it never acted.</summary>
    public float LimiterLowestGain => _peak.LowestGain;

    /// <summary>Frames the output limiter holds back.</summary>
    public int LimiterLatency => _peak.Latency;

    /// <summary>The music's gain under the effects right now (1 when not ducked).</summary>
    public float DuckGain => _ducker.Gain;

    public void SetMusic(MusicLibrary music) => _music.SetMusic(music);

    public void SetVolumes(float master, float effects, float music)
    {
        _master = master;
        _effectsVolume = effects;
        _musicVolume = music;
        if (_volumesSet) return;
        // The first volumes hold from the first frame; only changes glide.
        _volumesSet = true;
        _effectsGain = master * effects;
        _musicGain = master * music;
    }

    /// <summary>
    /// Starts an effect at the start of the next block (plus its own small random delay);
    /// gain and pan (0 left, 1 right) place it. The win and the loss go to the music.
    /// </summary>
    public void Play(SoundId id, float gain = 1f, float pan = 0.5f)
    {
        if (id is SoundId.Win or SoundId.Lose)
        {
            _music.Stinger(id == SoundId.Win);
            return;
        }
        int variants = _bank.Variants(id);
        if (variants == 0) return;
        int variant = PickVariant(id, variants);
        var samples = _bank.Get(id, variant);
        float pitch = 1f + SoundMix.PitchSpread(id) * NextSigned();
        gain *= SoundMix.KindVolume(id) * Dsp.DbToGain(SoundMix.LevelSpreadDb(id) * NextSigned());
        int delay = (int)(SoundMix.DelaySpreadSeconds(id) * SampleRate * NextUnit());
        double now = (_frames + delay) / (double)SampleRate;
        int voice = _limiter.TryStart(id, now, samples.Length / (double)SampleRate / pitch, gain, out _, out _);
        if (voice < 0)
        {
            LeftOut++;
            return;
        }
        Started++;
        _lastVariant[(int)id] = variant;
        float a = Math.Clamp(pan, 0f, 1f) * MathF.PI * 0.5f;
        _voices.Start(voice, samples, pitch, gain * MathF.Cos(a), gain * MathF.Sin(a), delay);
        if (id == SoundId.Explosion) _ducker.Punch(ExplosionDuckDb, ExplosionDuckSeconds);
    }

    /// <summary>Mixes the next frames into an interleaved stereo block (overwritten).</summary>
    public void Render(Span<float> interleaved) => Render(interleaved, default);

    /// <summary>As <see cref="Render(Span{float})"/>, also writing the music alone (ducked, at its volume) for checks.</summary>
    public void Render(Span<float> interleaved, Span<float> musicOnly)
    {
        for (int offset = 0; offset < interleaved.Length; offset += MaxBlockFrames * 2)
        {
            int length = Math.Min(MaxBlockFrames * 2, interleaved.Length - offset);
            RenderBlock(interleaved.Slice(offset, length), musicOnly.IsEmpty ? default : musicOnly.Slice(offset, length));
        }
    }

    private void RenderBlock(Span<float> output, Span<float> musicOnly)
    {
        int frames = output.Length / 2;
        var effects = _effects.AsSpan(0, output.Length);
        effects.Clear();
        _voices.MixInto(effects);
        // Volumes glide over the block, so a slider dragged mid-sound does not crackle.
        float effectsTo = _master * _effectsVolume, musicTo = _master * _musicVolume;
        float effectsStep = (effectsTo - _effectsGain) / frames, musicStep = (musicTo - _musicGain) / frames;
        for (int i = 0; i < frames; i++)
        {
            float g = _effectsGain + effectsStep * (i + 1);
            effects[2 * i] *= g;
            effects[2 * i + 1] *= g;
        }
        var gains = _musicGains.AsSpan(0, frames);
        _ducker.Follow(effects, gains);
        for (int i = 0; i < frames; i++) gains[i] *= _musicGain + musicStep * (i + 1);
        _effectsGain = effectsTo;
        _musicGain = musicTo;

        output.Clear();
        _music.MixInto(output, gains);
        if (!musicOnly.IsEmpty) output.CopyTo(musicOnly);
        for (int i = 0; i < output.Length; i++) output[i] += effects[i];
        _peak.Process(output);
        _frames += frames;
    }

    /// <summary>Any variant but the one played last, so two in a row never match.</summary>
    private int PickVariant(SoundId id, int variants)
    {
        if (variants == 1) return 0;
        int last = _lastVariant[(int)id];
        int pick = (int)(NextUnit() * (last >= 0 ? variants - 1 : variants));
        if (last >= 0 && pick >= last) pick++;
        return Math.Min(pick, variants - 1);
    }

    private float NextUnit()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / 16777216f;
    }

    private float NextSigned() => NextUnit() * 2f - 1f;
}
