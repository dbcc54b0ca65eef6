using Raylib_cs;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Audio;

/// <summary>
/// Plays the game in a window: opens the sound device on the first frame, then every frame hands
/// the game's requests to the mixer and refills the device's stream from it. The effects and the
/// music are synthesised on a worker thread, so the window opens without waiting; the music
/// starts once it is ready. Without an audio device the game stays silent and says so once in
/// the log.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    /// <summary>Frames per half of the stream's double buffer: about 35 ms, enough for a frame rate down to about 28.</summary>
    public const int BlockFrames = 1536;

    private readonly float[] _block = new float[BlockFrames * 2];
    private Task<(EffectBank, MusicLibrary)>? _loading;
    private GameAudioFeed? _feed;
    private AudioStream _stream;
    private bool _tried;
    private bool _ready;
    private Engine? _engine;

    public bool IsReady => _ready;

    /// <summary>Plays what the engine asked for this frame; opens the device on the first call.</summary>
    public void Update(Engine engine)
    {
        if (!_tried) Open(engine);
        if (!_ready) return;
        if (_feed is null)
        {
            if (!_loading!.IsCompleted) return;
            var (bank, music) = _loading.Result;
            var mixer = new AudioMixer(bank);
            mixer.SetMusic(music);
            _feed = new GameAudioFeed(mixer);
            engine.Log.Info($"Audio: {bank.Total} effect variants and {music.All.Count()} pieces of music ready, at most {VoiceLimiter.MaxVoices} voices.");
        }
        _feed.Update(engine);
        // Both halves may be free after a slow frame; never more.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _feed.Mixer.Render(_block);
            fixed (float* p = _block) Raylib.UpdateAudioStream(_stream, p, BlockFrames);
        }
    }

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
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        Raylib.PlayAudioStream(_stream);
        _loading = Task.Run(() => (new EffectBank(), MusicLibrary.Compose(AudioMixer.SampleRate)));
    }

    /// <summary>Releases the device and notes in the log how much was played.</summary>
    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        if (_feed is not null) _engine?.Log.Info($"Audio: {_feed.Mixer.Started} effects played, {_feed.Mixer.LeftOut} left out by the voice limits.");
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
