using Raylib_cs;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Audio;

/// <summary>
/// Plays the engine's sound requests in a window: synthesises the effects once, then every frame
/// takes the queued requests, places world sounds by their screen position, limits voices and
/// varies the pitch, at the player's master and effects volume. Without an audio device the game stays silent and says so once in the log.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private readonly VoiceLimiter _limiter = new();
    private readonly Sound[] _sources = new Sound[SoundEvents.KindCount];
    private readonly float[] _seconds = new float[SoundEvents.KindCount];
    // One alias per kind and voice: a voice plays the alias of the kind it was given.
    private readonly Sound[,] _voices = new Sound[SoundEvents.KindCount, VoiceLimiter.MaxVoices];
    private uint _pitchNoise = 0x9E3779B9u;
    private bool _tried;
    private bool _ready;
    private Engine? _engine;

    public bool IsReady => _ready;

    /// <summary>Effects started and requests left out by the voice limits, since the device opened.</summary>
    public int Started { get; private set; }
    public int LeftOut { get; private set; }

    /// <summary>Plays what the engine asked for this frame; opens the device on the first call.</summary>
    public void Update(Engine engine)
    {
        if (!_tried) Open(engine);
        if (!_ready) return;
        var queue = engine.Sound;
        double now = Raylib.GetTime();
        var camera = engine.MainCamera;
        var screen = engine.ScreenSize;
        // The player's master and effects volumes, read every frame so a slider acts at once.
        var settings = engine.Settings.Current;
        float volume = settings.MasterVolume * settings.EffectsVolume;
        while (queue.TryTake(out var sound))
        {
            if (volume <= 0f) continue;
            float gain = 1f, pan = 0.5f;
            if (sound.HasPosition && camera is not null)
                (gain, pan) = SoundMix.Place(camera.WorldToScreenPoint(sound.Position), screen);
            int kind = (int)sound.Id;
            float pitch = 1f + SoundMix.PitchSpread(sound.Id) * NextSigned();
            int voice = _limiter.TryStart(sound.Id, now, _seconds[kind] / pitch, gain, out bool stolen, out var replaced);
            if (voice < 0)
            {
                LeftOut++;
                continue;
            }
            Started++;
            if (stolen) Raylib.StopSound(_voices[(int)replaced, voice]);
            var alias = _voices[kind, voice];
            Raylib.SetSoundVolume(alias, volume * SoundMix.KindVolume(sound.Id) * gain);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.SetSoundPan(alias, DevicePan(pan));
            Raylib.PlaySound(alias);
        }
    }

    /// <summary>raylib's pan runs the other way round: 1 is the left speaker.</summary>
    private static float DevicePan(float pan) => 1f - pan;

    private void Open(Engine engine)
    {
        _tried = true;
        _engine = engine;
        // raylib's own warnings about a missing device would add lines of their own: one is enough.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            using (NativeErrorsMuted.Begin()) Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (DllNotFoundException)
        {
            _ready = false;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!_ready)
        {
            engine.Log.Info("Audio: no sound device found; the game runs silent.");
            return;
        }
        for (int k = 0; k < SoundEvents.KindCount; k++)
        {
            var samples = SoundSynth.Render((SoundId)k);
            _seconds[k] = samples.Length / (float)SoundSynth.SampleRate;
            var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(samples, SoundSynth.SampleRate));
            _sources[k] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            for (int v = 0; v < VoiceLimiter.MaxVoices; v++) _voices[k, v] = Raylib.LoadSoundAlias(_sources[k]);
        }
        engine.Sound.Listening = true;
        engine.Log.Info($"Audio: {SoundEvents.KindCount} effects ready, at most {VoiceLimiter.MaxVoices} voices.");
    }

    /// <summary>Uniform in [-1, 1]; a private generator so the game's own random draws are untouched.</summary>
    private float NextSigned()
    {
        _pitchNoise ^= _pitchNoise << 13;
        _pitchNoise ^= _pitchNoise >> 17;
        _pitchNoise ^= _pitchNoise << 5;
        return _pitchNoise / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Releases the device and notes in the log how much was played.</summary>
    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        _engine?.Log.Info($"Audio: {Started} effects played, {LeftOut} left out by the voice limits.");
        for (int k = 0; k < SoundEvents.KindCount; k++)
        {
            for (int v = 0; v < VoiceLimiter.MaxVoices; v++) Raylib.UnloadSoundAlias(_voices[k, v]);
            Raylib.UnloadSound(_sources[k]);
        }
        Raylib.CloseAudioDevice();
    }
}
