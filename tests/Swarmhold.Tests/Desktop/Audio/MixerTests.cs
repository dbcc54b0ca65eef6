/*
 * Checks the mix from its parts up to a whole game. Ducker, PeakLimiter and EffectVoices are first
 * driven alone with made-up buffers, then AudioMixer is played and rendered block by block, and
 * last a scripted game feeds it through GameAudioFeed. Sound buffers are interleaved stereo, two
 * floats a frame, while the ducker's gains hold one value a frame. The tests share only the effect
 * bank; mixers and their parts are built anew, because they carry state from block to block.
 */
using Swarmhold.Desktop.Audio;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Sim;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Desktop.Audio;

/// <summary>The mix: ducking, the limiter, voices, variation, volumes, and a game that plays the same heard or not.</summary>
public class MixerTests
{
    private const int Rate = AudioMixer.SampleRate;
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; this way one bank
    /// serves them all.
    /// </summary>
    private static readonly EffectBank Bank = new();

    private static float[] Constant(int frames, float level)
    {
        var s = new float[frames * 2];
        Array.Fill(s, level);
        return s;
    }

    // Effects held at a level for two seconds: how far the music is down, give or take half a dB.
    [Theory]
    [InlineData(-40f, 0f)]
    [InlineData(-25f, 0f)]
    [InlineData(-15f, 5f)]
    [InlineData(-3f, Ducker.MaxDuckDb)]
    public void Music_ducks_by_part_of_how_far_the_effects_are_over_the_threshold_and_glides_there(float effectsDb, float expectedDuckDb)
    {
        var ducker = new Ducker(Rate);
        var gains = new float[Rate * 2];
        // The effects buffer has two floats for each gain, so two seconds of gains need four
        // seconds' worth of floats.
        ducker.Follow(Constant(gains.Length, Dsp.DbToGain(effectsDb)), gains);

        Assert.Equal(-expectedDuckDb, 20f * MathF.Log10(gains[^1]), 0);
        for (int i = 1; i < gains.Length; i++)
            Assert.True(MathF.Abs(gains[i] - gains[i - 1]) < 0.002f, $"the music's gain jumps at frame {i}");

        // Once the effects stop it comes back, slowly.
        var after = new float[Rate * 3];
        // The same ducker goes on with silence, so the gain starts from where the loud stretch
        // left it.
        ducker.Follow(new float[after.Length * 2], after);
        // A tenth of a second in, the gain must still be under 0.95, about 0.45 dB down. Rows that
        // expect no ducking skip this, as their gain has nothing to recover from.
        if (expectedDuckDb > 0) Assert.True(after[Rate / 10] < 0.95f, "the music snapped back at once");
        Assert.True(after[^1] > 0.97f, $"the music stayed down at {after[^1]}");
    }

    [Fact]
    public void An_explosion_holds_the_music_down_on_its_own()
    {
        var ducker = new Ducker(Rate);
        ducker.Punch(AudioMixer.ExplosionDuckDb, 0.5f);
        var gains = new float[Rate / 2];
        // The effects are silent here, so the whole reduction comes from the punch. The buffer
        // lasts the same half second as the punch was given, and its last frame must still be at
        // full depth.
        ducker.Follow(new float[gains.Length * 2], gains);
        Assert.Equal(-AudioMixer.ExplosionDuckDb, 20f * MathF.Log10(gains[^1]), 0);
    }

    [Fact]
    public void The_limiter_keeps_every_sample_under_its_ceiling_and_leaves_quiet_sound_as_it_is()
    {
        var limiter = new PeakLimiter(Rate);
        var noise = new Noise(5);
        var loud = new float[Rate * 2];
        // The index counts floats, not frames: 400 of every 9000 floats, or 200 of every 4500
        // frames, are a burst at five times the scale of the rest.
        for (int i = 0; i < loud.Length; i++) loud[i] = noise.Next() * (i % 9000 < 400 ? 4f : 0.8f);
        limiter.Process(loud);
        float ceiling = Dsp.DbToGain(PeakLimiter.CeilingDb);
        Assert.All(loud, s => Assert.True(MathF.Abs(s) <= ceiling + 1e-6f, $"{s} over the ceiling"));

        var calm = new PeakLimiter(Rate);
        var quiet = new float[4000];
        for (int i = 0; i < quiet.Length; i++) quiet[i] = 0.3f * MathF.Sin(i * 0.05f);
        var copy = (float[])quiet.Clone();
        calm.Process(quiet);
        // Latency is in frames, so it is doubled to shift an index into interleaved floats. Sound
        // that needs no limiting must come out as an exact copy, only that much later.
        int lag = 2 * calm.Latency;
        for (int i = lag; i < quiet.Length; i++) Assert.Equal(copy[i - lag], quiet[i], 6);
        Assert.Equal(1f, calm.LowestGain);
    }

    [Fact]
    public void A_voice_taken_over_fades_its_old_sound_out_instead_of_cutting_it()
    {
        // With a single voice, the second Start has to take it from the first.
        var voices = new EffectVoices(1);
        var ones = new float[Rate];
        Array.Fill(ones, 1f);
        voices.Start(0, ones, 1f, 1f, 1f, 0);
        var block = new float[200];
        voices.MixInto(block);
        // The new sound is all zeros, so whatever is heard from here on is the tail of the old
        // one.
        voices.Start(0, new float[Rate], 1f, 1f, 1f, 0);
        // Ten frames longer than the tail, so the last frame lies past the end of the fade.
        var after = new float[EffectVoices.TailFrames * 2 + 20];
        voices.MixInto(after);

        for (int i = 1; i < EffectVoices.TailFrames; i++)
        {
            Assert.True(after[2 * i] < after[2 * i - 2] + 1e-6f, $"the old sound grows at {i}");
            // Even indices are the left channel. The limit is twice the step of a straight fade
            // from 1 to 0 over TailFrames, which leaves room for a curved fade but not for a cut.
            Assert.True(after[2 * i - 2] - after[2 * i] < 2f / EffectVoices.TailFrames, $"the old sound drops at {i}");
        }
        Assert.Equal(0f, after[^2]);
    }

    /// <summary>
    /// No music is set, so tests that use this mixer hear effects only.
    /// </summary>
    private static AudioMixer Mixer()
    {
        var m = new AudioMixer(Bank);
        m.SetVolumes(1f, 1f, 1f);
        return m;
    }

    [Fact]
    public void A_volley_of_shots_spreads_over_variants_pitches_and_onsets()
    {
        var mixer = Mixer();
        var takes = new List<float[]>();
        var onsets = new HashSet<int>();
        for (int i = 0; i < 8; i++)
        {
            // All eight shots go through one mixer, so the variation has to come from its own
            // progress between plays.
            mixer.Play(SoundId.Shot);
            var block = new float[Rate / 5 * 2];
            mixer.Render(block);
            takes.Add(block);
            // Halving the float index gives the frame, and the limiter's delay is taken off to get
            // the shot's own onset.
            int first = Array.FindIndex(block, s => s != 0f) / 2 - mixer.LimiterLatency;
            Assert.InRange(first, 0, (int)(SoundMix.DelaySpreadSeconds(SoundId.Shot) * Rate) + 1);
            onsets.Add(first);
        }
        // Only neighbouring shots are compared; a later one may repeat an earlier one.
        for (int i = 1; i < takes.Count; i++) Assert.NotEqual(takes[i - 1], takes[i]);
        Assert.True(onsets.Count >= 4, $"only {onsets.Count} different onsets in 8 shots");
    }

    [Fact]
    public void A_big_fight_keeps_to_the_voice_limits_and_never_clips()
    {
        var mixer = Mixer();
        // One game frame of sound at 60 frames a second, so the 120 rounds below make two seconds.
        var block = new float[Rate / 60 * 2];
        float peak = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            for (int i = 0; i < 20; i++) mixer.Play(SoundId.Shot, 1f, i / 20f);
            for (int i = 0; i < 4; i++) mixer.Play(SoundId.WarriorDeath);
            if (frame % 30 == 0) mixer.Play(SoundId.Explosion);
            mixer.Render(block);
            foreach (float s in block) peak = MathF.Max(peak, MathF.Abs(s));
        }
        // Two seconds, 50 ms windows: no more than three starts of a kind in each.
        Assert.InRange(mixer.Started, 1, 40 * VoiceLimiter.MaxPerKindInWindow * 2 + 4);
        // The loop asks for 24 effects a frame and four explosions, 2884 in all, far more than the
        // limits let start.
        Assert.True(mixer.LeftOut > mixer.Started, $"{mixer.LeftOut} left out of {mixer.Started + mixer.LeftOut}");
        Assert.True(peak <= Dsp.DbToGain(PeakLimiter.CeilingDb) + 1e-6f, $"peak {peak}");
    }

    [Fact]
    public void Volumes_scale_the_music_and_the_effects_apart_and_master_silences_all()
    {
        float Peak(float master, float effects, float music, bool withShot)
        {
            // A new mixer for each call, so no ducking or ringing sound carries over from the
            // previous measurement.
            var mixer = new AudioMixer(Bank);
            mixer.SetMusic(Library());
            mixer.SetVolumes(master, effects, music);
            mixer.Music.Cue(MusicScene.Lobby, 1, false);
            if (withShot) mixer.Play(SoundId.Explosion);
            var block = new float[Rate / 2 * 2];
            mixer.Render(block);
            return block.Max(MathF.Abs);
        }

        Assert.Equal(0f, Peak(0f, 1f, 1f, true));
        Assert.Equal(0.1f, Peak(1f, 1f, 1f, false), 3);     // the fixture's music alone
        Assert.Equal(0.05f, Peak(1f, 1f, 0.5f, false), 3);
        // An upper bound rather than an equality, so the check also holds if the music is ducked.
        Assert.True(Peak(1f, 0f, 1f, true) <= 0.1f + 1e-4f, "effects at zero still sound");
        Assert.True(Peak(1f, 1f, 0f, true) > 0.2f, "the explosion is missing with the music off");
    }

    private static MusicLibrary Library()
    {
        // A constant 0.1 makes the music's peak the same wherever playback stands, so the volumes
        // can be read straight from it.
        MusicTrack Flat(string name, bool loops) =>
            new(name, Enumerable.Repeat(0.1f, Rate).ToArray(), Enumerable.Repeat(0.1f, Rate).ToArray(), Rate, loops, Rate / 2.0, 4, Rate);
        return new MusicLibrary(Flat("lobby", true), Flat("play", true), Flat("tense", true), Flat("win", false), Flat("lose", false));
    }

    [Fact]
    public void The_same_game_mixes_to_the_same_sound_and_plays_the_same_heard_or_not()
    {
        (string Summary, System.Numerics.Vector3 Player, float[] Sound) Run(bool heard)
        {
            // Each run gets a folder of its own, so nothing saved by one run can change the next.
            var data = Path.Combine(Path.GetTempPath(), "swarmhold-mix-" + Guid.NewGuid().ToString("N"));
            try
            {
                var engine = GameBoot.Start(new GameStartOptions { Seed = 5, Level = "2", DataDir = data, EchoLogToStderr = false });
                var feed = new GameAudioFeed(new AudioMixer(Bank));
                var probe = new SceneProbe();
                var pilot = new Autopilot(null) { Steers = true };
                var sound = new List<float>();
                var block = new float[Rate / 60 * 2];
                for (int frame = 0; frame < 60 * 25; frame++)
                {
                    probe.Refresh(engine);
                    pilot.BeforeFrame(engine, probe, 1f / 60f);
                    engine.Step(1f / 60f);
                    // Skipped only after the step, so heard and unheard runs play the same 1500
                    // frames with the same pilot.
                    if (!heard) continue;
                    feed.Update(engine);
                    feed.Mixer.Render(block);
                    sound.AddRange(block);
                }
                probe.Refresh(engine);
                Assert.True(!heard || feed.Mixer.Started > 10, $"only {feed.Mixer.Started} effects in 25 s of play");
                // The frame count and run figures are passed as zeros, which leaves the engine and
                // probe as the source of any difference.
                return (SimSummary.ToJson(engine, probe, 0, 0, 0), probe.Player!.Transform.Position, sound.ToArray());
            }
            finally
            {
                // A run that fails before the folder exists must report its own error, not the
                // failed clean-up.
                try { Directory.Delete(data, recursive: true); } catch (DirectoryNotFoundException) { }
            }
        }

        var silent = Run(heard: false);
        var heard = Run(heard: true);
        // Silent against heard shows that listening does not alter play; heard against heard shows
        // that the mix repeats sample for sample.
        var again = Run(heard: true);
        Assert.Equal(silent.Summary, heard.Summary);
        Assert.Equal(silent.Player, heard.Player);
        Assert.Equal(heard.Sound, again.Sound);
    }
}
