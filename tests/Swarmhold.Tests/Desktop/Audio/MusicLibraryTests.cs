using Swarmhold.Desktop.Audio;

namespace Swarmhold.Tests.Desktop.Audio;

/// <summary>The music itself, composed once for the class: loops that never fall silent, at their loudness, on one grid.</summary>
public class MusicLibraryTests(MusicLibraryTests.Composed music) : IClassFixture<MusicLibraryTests.Composed>
{
    public sealed class Composed
    {
        public MusicLibrary Library { get; } = MusicLibrary.Compose(AudioMixer.SampleRate);
    }

    private static float[] Interleave(MusicTrack t, int laps)
    {
        var s = new float[t.Length * 2 * laps];
        for (int lap = 0; lap < laps; lap++)
            for (int i = 0; i < t.Length; i++)
            {
                s[2 * (lap * t.Length + i)] = t.Left[i];
                s[2 * (lap * t.Length + i) + 1] = t.Right[i];
            }
        return s;
    }

    public static TheoryData<string> Loops() => new() { "lobby", "play", "tense" };

    private MusicTrack Named(string name) => music.Library.All.Single(t => t.Name == name);

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_is_whole_bars_at_its_loudness_and_never_falls_silent_even_across_its_seam(string name)
    {
        var t = Named(name);
        Assert.True(t.Loops);
        Assert.Equal(t.MusicFrames, t.Length);
        double bars = t.Length / t.BarFrames;
        Assert.Equal(Math.Round(bars), bars, 3);

        // Two laps: a gap at the seam would show where the first lap meets the second.
        var twice = Interleave(t, 2);
        var quiet = new QuietStretches(t.SampleRate);
        quiet.AddStereo(twice);
        Assert.True(quiet.LongestSeconds < 0.05, $"{name}: {quiet.LongestSeconds * 1000:0} ms under -50 dBFS at {quiet.LongestAtSeconds:0.00} s");
        var meter = new LoudnessMeter(t.SampleRate);
        meter.AddStereo(twice);
        Assert.InRange(meter.Integrated(), -20.0, -16.5);
        Assert.True(meter.TruePeakDb < MusicTrack.PeakCeilingDb + 0.5, $"{name} peaks at {meter.TruePeakDb:0.00} dBTP");
    }

    [Fact]
    public void The_calm_and_the_tense_battle_loops_share_one_grid_and_the_tense_one_is_louder()
    {
        var (play, tense) = (music.Library.Play, music.Library.Tense);
        Assert.Equal(play.Length, tense.Length);
        Assert.Equal(play.BeatFrames, tense.BeatFrames);
        Assert.Equal(play.BeatsPerBar, tense.BeatsPerBar);
        Assert.True(Lufs(tense) > Lufs(play) + 0.5, $"tense {Lufs(tense):0.0} LUFS against calm {Lufs(play):0.0}");
    }

    [Fact]
    public void The_stingers_ring_out_to_silence_and_never_clip()
    {
        foreach (var t in new[] { music.Library.Win, music.Library.Lose })
        {
            Assert.False(t.Loops);
            Assert.InRange(t.Seconds, 2.0, 8.0);
            Assert.Equal(0f, t.Left[^1]);
            Assert.Equal(0f, t.Right[^1]);
            Assert.InRange(Lufs(t), -20.0, -16.0);
            Assert.True(t.Left.Concat(t.Right).Max(MathF.Abs) < 1f);
        }
    }

    [Fact]
    public void What_rings_past_the_end_of_a_loop_is_heard_at_its_start()
    {
        // One bar at 8 kHz, a long note on its last beat ringing two beats past the seam.
        var a = new Arrangement(8000, 120f, bars: 1);
        new Pad(new Voicing(0.5f, Reverb: 0.3f)).Play(a, 3, 2, 57);
        var t = a.Finish("seam", -20f);

        int beat = (int)t.BeatFrames;
        float startPeak = 0f, restPeak = 0f;
        for (int i = 0; i < beat; i++) startPeak = MathF.Max(startPeak, MathF.Abs(t.Left[i]));
        for (int i = beat; i < 2 * beat; i++) restPeak = MathF.Max(restPeak, MathF.Abs(t.Left[i]));
        Assert.True(startPeak > 0.05f, $"the start of the loop is silent ({startPeak})");
        // The second beat holds only the release and the reverb: far quieter than the note.
        Assert.True(restPeak < startPeak, $"{restPeak} after the note's wrapped start {startPeak}");
        // Round the seam the wave runs on: the jump there is no bigger than its steps elsewhere.
        float jump = MathF.Abs(t.Left[0] - t.Left[^1]);
        float largestStep = 0f;
        for (int i = 1; i < t.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(t.Left[i] - t.Left[i - 1]));
        Assert.True(jump <= largestStep, $"seam jump {jump} against largest step {largestStep}");
    }

    private static double Lufs(MusicTrack t)
    {
        var meter = new LoudnessMeter(t.SampleRate, truePeak: false);
        meter.AddStereo(Interleave(t, 1));
        return meter.Integrated();
    }
}
