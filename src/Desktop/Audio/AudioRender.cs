using System.Globalization;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Sim;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Audio;

public sealed record AudioRenderOptions
{
    public GameStartOptions Start { get; init; } = new();
    public float Seconds { get; init; } = 60f;
    /// <summary>Game seconds played before the recording starts (the mixer runs through them too).</summary>
    public float Skip { get; init; }
    /// <summary>The scripted player plays the level; off in the lobby, where it would press Play.</summary>
    public bool Autopilot { get; init; } = true;
    public string Out { get; init; } = "render.wav";
    /// <summary>The music alone, as ducked under the effects, to check it for gaps.</summary>
    public string? MusicOut { get; init; }
}

/// <summary>
/// Renders what the game would play to a .wav file, headless and faster than real time: the game
/// runs at fixed 1/60 s frames, each frame's sounds go through the same feed and mixer as in a
/// window, and 1/60 s of mix is written after each frame. Prints the loudness, peaks, the longest
/// near silence and what the music did when.
/// </summary>
public static class AudioRender
{
    private const float FrameSeconds = 1f / 60f;
    private const int FrameSamples = AudioMixer.SampleRate / 60;

    public static int Run(AudioRenderOptions options, TextWriter stdout)
    {
        var engine = GameBoot.Start(options.Start);
        var mixer = new AudioMixer(new EffectBank());
        mixer.SetMusic(MusicLibrary.Compose(AudioMixer.SampleRate));
        var feed = new GameAudioFeed(mixer);
        var probe = new SceneProbe();
        var pilot = new Autopilot(null) { Steers = true };

        int skipFrames = (int)MathF.Round(options.Skip / FrameSeconds);
        int recordFrames = (int)MathF.Round(options.Seconds / FrameSeconds);
        var mix = new float[recordFrames * FrameSamples * 2];
        var music = new float[mix.Length];
        var block = new float[FrameSamples * 2];
        var musicBlock = new float[block.Length];
        var timeline = new List<string>();
        string playing = "silence";
        bool underFire = false;
        float lowestDuck = 1f;
        int startedBefore = 0, leftOutBefore = 0;

        for (int frame = 0; frame < skipFrames + recordFrames; frame++)
        {
            probe.Refresh(engine);
            if (options.Autopilot) pilot.BeforeFrame(engine, probe, FrameSeconds);
            engine.Step(FrameSeconds);
            feed.Update(engine);
            int recorded = frame - skipFrames;
            if (recorded == 0)
            {
                startedBefore = mixer.Started;
                leftOutBefore = mixer.LeftOut;
            }
            if (recorded < 0)
            {
                mixer.Render(block);
                continue;
            }
            mixer.Render(block, musicBlock);
            block.CopyTo(mix, recorded * block.Length);
            musicBlock.CopyTo(music, recorded * block.Length);
            lowestDuck = MathF.Min(lowestDuck, mixer.DuckGain);
            string at = (recorded * FrameSeconds).ToString("0.0", CultureInfo.InvariantCulture) + " s";
            if (mixer.Music.Playing != playing)
            {
                playing = mixer.Music.Playing;
                timeline.Add($"{at} {playing}");
            }
            if (engine.Sound.PlayerBaseUnderFire != underFire)
            {
                underFire = engine.Sound.PlayerBaseUnderFire;
                timeline.Add($"{at} {(underFire ? "base under fire" : "attack over")}");
            }
        }
        engine.Analytics.Flush();

        Write(options.Out, mix);
        if (options.MusicOut is not null) Write(options.MusicOut, music);

        // Measured on what was written: 16-bit samples, as a player would get them.
        var whole = Measure(mix);
        var alone = Measure(music);
        // The effects are what is left; the limiter's millisecond of delay is taken back out first.
        var effects = new float[mix.Length];
        int lag = 2 * mixer.LimiterLatency;
        for (int i = 0; i + lag < mix.Length; i++) effects[i] = mix[i + lag] - music[i];
        var fx = Measure(effects);
        var c = CultureInfo.InvariantCulture;
        stdout.WriteLine($"render-audio: {options.Out}, {options.Seconds.ToString("0.#", c)} s of {engine.Scenes.ActiveSceneName} from {options.Skip.ToString("0.#", c)} s, seed {options.Start.Seed}");
        stdout.WriteLine(string.Create(c, $"  mix:   integrated {whole.Lufs:0.0} LUFS, sample peak {whole.SamplePeak:0.00} dBFS, true peak {whole.TruePeak:0.00} dBTP, longest stretch under -50 dBFS {whole.QuietMs:0} ms"));
        stdout.WriteLine(string.Create(c, $"  music: integrated {alone.Lufs:0.0} LUFS, longest stretch under -50 dBFS {alone.QuietMs:0} ms (at {alone.QuietAt:0.0} s), ducked down to {20 * Math.Log10(lowestDuck):0.0} dB"));
        stdout.WriteLine(string.Create(c, $"  effects alone: integrated {fx.Lufs:0.0} LUFS, sample peak {fx.SamplePeak:0.00} dBFS"));
        stdout.WriteLine(string.Create(c, $"  effects: {mixer.Started - startedBefore} played, {mixer.LeftOut - leftOutBefore} left out by the voice limits; limiter's lowest gain {20 * Math.Log10(mixer.LimiterLowestGain):0.00} dB"));
        stdout.WriteLine("  music: " + string.Join("; ", timeline));
        return 0;
    }

    private static (double Lufs, double SamplePeak, double TruePeak, double QuietMs, double QuietAt) Measure(float[] interleaved)
    {
        var pcm = new float[interleaved.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = WavEncoder.ToPcm(interleaved[i]) / (float)short.MaxValue;
        var meter = new LoudnessMeter(AudioMixer.SampleRate);
        meter.AddStereo(pcm);
        var quiet = new QuietStretches(AudioMixer.SampleRate);
        quiet.AddStereo(pcm);
        return (meter.Integrated(), meter.SamplePeakDb, meter.TruePeakDb, quiet.LongestSeconds * 1000, quiet.LongestAtSeconds);
    }

    private static void Write(string path, float[] interleaved)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        WavEncoder.Write(file, interleaved, AudioMixer.SampleRate, 2);
    }
}
