using Swarmhold.Desktop.Audio;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Desktop.Audio;

/// <summary>
/// When the music changes and how, on tracks made to be read back: at 1,000 frames a second a
/// beat is 100 frames; the play loop sounds on the left and the tense one on the right, both
/// rising from 0 to 1 over the loop, so the output tells who plays, how loud and from where.
/// </summary>
public class MusicDirectorTests
{
    private const int Rate = 1000;
    private const int Beat = 100;
    private const int Loop = 32 * Beat;

    private static MusicTrack Track(string name, int frames, bool loops, Func<int, float> left, Func<int, float> right)
    {
        var l = new float[frames];
        var r = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            l[i] = left(i);
            r[i] = right(i);
        }
        return new MusicTrack(name, l, r, Rate, loops, Beat, 4, loops ? frames : frames / 2);
    }

    private static float Ramp(int i) => (i % Loop + 1) / (float)Loop;

    private static MusicLibrary Library() => new(
        Track("lobby", 24 * Beat, true, _ => 0.5f, _ => 0.5f),
        Track("play", Loop, true, Ramp, _ => 0f),
        Track("tense", Loop, true, _ => 0f, Ramp),
        Track("win", 20 * Beat, false, _ => 0.25f, _ => -0.25f),
        Track("lose", 20 * Beat, false, _ => -0.25f, _ => 0.25f));

    /// <summary>A director with music, running: frames are mixed at full gain and kept.</summary>
    private sealed class Run
    {
        public readonly MusicDirector Director = new(Rate);
        public readonly List<(float L, float R)> Out = new();

        public Run() => Director.SetMusic(Library());

        public Run Frames(int n)
        {
            var block = new float[n * 2];
            var gains = new float[n];
            Array.Fill(gains, 1f);
            Director.MixInto(block, gains);
            for (int i = 0; i < n; i++) Out.Add((block[2 * i], block[2 * i + 1]));
            return this;
        }
    }

    [Fact]
    public void Tension_fades_in_from_the_next_beat_and_calm_from_the_next_bar_with_both_loops_in_step()
    {
        var run = new Run();
        run.Director.Cue(MusicScene.Play, 1, false);
        run.Frames(130);
        run.Director.Cue(MusicScene.Play, 1, true);
        run.Frames(320);                        // to frame 450
        run.Director.Cue(MusicScene.Play, 1, false);
        run.Frames(1000);                       // to frame 1450

        for (int t = 0; t < run.Out.Count; t++)
        {
            var (l, r) = run.Out[t];
            // Whatever the mix, the two together are the loop at its place: no jump, no gap, no bump.
            Assert.True(MathF.Abs(l + r - Ramp(t)) < 1e-3f, $"frame {t}: {l} + {r} is not {Ramp(t)}");
        }
        float Tense(int t) => run.Out[t].R / Ramp(t);
        Assert.Equal(0f, Tense(199), 3);        // nothing before the beat at 200
        Assert.InRange(Tense(300), 0.45f, 0.55f); // half way through a two-beat fade
        Assert.Equal(1f, Tense(400), 3);
        Assert.Equal(1f, Tense(799), 3);        // calm waits for the bar at 800...
        Assert.InRange(Tense(1000), 0.45f, 0.55f); // ...and takes a bar
        Assert.Equal(0f, Tense(1200), 3);
        Assert.Equal("play", run.Director.Playing);
    }

    [Fact]
    public void A_win_cuts_in_on_the_next_eighth_then_the_lobby_loop_comes_back_softly()
    {
        var run = new Run();
        run.Director.Cue(MusicScene.Play, 1, false);
        run.Frames(130);
        run.Director.Stinger(win: true);
        run.Director.Stinger(win: false);       // a level ends once
        run.Director.Cue(MusicScene.Play, 1, true); // and an alarm after the end changes nothing
        run.Frames(4000);

        Assert.Equal(0f, run.Out[149].R, 3);
        Assert.Equal(Ramp(149), run.Out[149].L, 3);
        // The stinger starts at 150, over the loop fading out in 0.35 s.
        float fadeLeft = 1f - 1f / (MusicDirector.StingerFadeSeconds * Rate);
        Assert.Equal(0.25f + Ramp(150) * fadeLeft, run.Out[150].L, 2);
        Assert.Equal(-0.25f, run.Out[150].R, 3);
        Assert.Equal(0.25f, run.Out[150 + 400].L, 3);  // the loop is gone, the stinger plays on
        // Under the stinger's last ring the lobby's loop starts rising, softly; the stinger ends at 2150.
        int rise = 150 + 2000 - (int)(MusicDirector.AfterEndOverlapSeconds * Rate);
        Assert.Equal(0.25f, run.Out[rise - 1].L, 3);
        Assert.Equal(0f, run.Out[rise - 1].L + run.Out[rise - 1].R, 3);
        float lobby = run.Out[2149].L + run.Out[2149].R; // the stinger's sides cancel, the lobby's add up
        Assert.InRange(lobby, 0.4f * MusicDirector.AfterEndGain, 0.8f * MusicDirector.AfterEndGain);
        Assert.Equal(0.5f * MusicDirector.AfterEndGain, run.Out[rise + 2000 + 10].L, 3);
        Assert.Equal(0.5f * MusicDirector.AfterEndGain, run.Out[^1].L, 3);
    }

    [Fact]
    public void A_new_scene_fades_the_old_music_out_and_starts_its_own_from_the_top_even_the_same_one_again()
    {
        var run = new Run();
        run.Director.Cue(MusicScene.Lobby, 1, false);
        run.Frames(1000);
        Assert.Equal((0.5f, 0.5f), run.Out[999]);

        run.Director.Cue(MusicScene.Play, 2, true);     // a level opens, its base already under fire
        run.Frames(600);
        int delay = (int)(MusicDirector.SceneStartDelaySeconds * Rate);
        int fade = (int)(MusicDirector.SceneFadeSeconds * Rate);
        Assert.InRange(run.Out[1000 + fade / 2].L, 0.2f, 0.3f);   // the lobby halfway out
        // The lobby sounds on both sides, the tense loop on the right only.
        float TenseOnly(int t) => run.Out[t].R - run.Out[t].L;
        Assert.Equal(0f, TenseOnly(1000 + delay - 1), 3);
        Assert.Equal(Ramp(0), TenseOnly(1000 + delay), 3);        // the tense loop from its first frame
        Assert.Equal(0f, run.Out[1000 + fade + 10].L, 3);         // lobby gone, calm loop silent

        run.Director.Cue(MusicScene.Play, 3, false);    // a restart: calm, from the top
        run.Frames(600);
        Assert.Equal(Ramp(0), run.Out[1600 + delay].L, 3);
        Assert.Equal(0f, run.Out[1600 + fade + 10].R, 3);
    }

    [Fact]
    public void Music_that_is_ready_late_starts_the_scene_it_missed()
    {
        var director = new MusicDirector(Rate);
        director.Cue(MusicScene.Lobby, 1, false);
        var block = new float[200];
        var gains = new float[100];
        Array.Fill(gains, 1f);
        director.MixInto(block, gains);
        Assert.All(block, s => Assert.Equal(0f, s));

        director.SetMusic(Library());
        director.MixInto(block, gains);
        Assert.Equal(0.5f, block[0]);
        Assert.Equal("lobby", director.Playing);
    }
}
