/*
 * Plays short scripts of timed sounds against the voice limiter and checks where world sounds land
 * in the stereo mix. Parse turns a script entry into a sound, a start time and a gain; the theory
 * feeds these in order to one limiter and joins the outcomes into a line to compare. The placement
 * tests call SoundMix.Place with a screen point and need no limiter.
 */
using System.Globalization;
using System.Numerics;
using Swarmhold.Desktop.Audio;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Desktop.Audio;

public class VoiceLimiterTests
{
    /// <summary>
    /// Every scripted sound lasts this long, so voices started at 0 are free again for the one at
    /// 1.5.
    /// </summary>
    private const double Seconds = 1.0;

    // Script: "Kind@time" or "Kind@time:gain", each sound one second long.
    // Outcome per sound: "play", "skip", or "steal:Kind" (the voice it took over was playing Kind).
    [Theory]
    [InlineData("Shot@0 Shot@0 Shot@0 Shot@0", "play play play skip")]
    [InlineData("Shot@0 Shot@0.01 Shot@0.02 Shot@0.1", "play play play play")]
    [InlineData("Shot@0 Shot@0 Shot@0 Recruit@0", "play play play play")]
    [InlineData("Shot@0 Shot@0 Shot@0 Recruit@0 Recruit@0 Recruit@0 BaseHit@0 BaseHit@0 WarriorDeath@0",
        "play play play play play play play play skip")]
    [InlineData("Shot@0 Shot@0 Shot@0 Recruit@0.1 Recruit@0.1 Recruit@0.1 BaseHit@0.2 BaseHit@0.2 Win@0.3",
        "play play play play play play play play steal:Shot")]
    [InlineData("Explosion@0 Explosion@0 Explosion@0 Win@0.1 Recruit@0.1 Lose@0.2 Lose@0.2 Win@0.2 Click@0.3",
        "play play play play play play play play steal:Recruit")]
    [InlineData("Explosion@0 Explosion@0 Explosion@0 Win@0.1 Win@0.1 Lose@0.2 Lose@0.2 Lose@0.2 Click@0.3",
        "play play play play play play play play steal:Explosion")]
    [InlineData("Shot@0 Shot@0 Shot@0 Recruit@0 Recruit@0 Recruit@0 BaseHit@0 BaseHit@0 WarriorDeath@1.5",
        "play play play play play play play play play")]
    [InlineData("Shot@0:0.01 Shot@0:0.2", "skip play")]
    [InlineData("Shot@0:0.01 Shot@0:0.01 Shot@0:0.01 Shot@0", "skip skip skip play")]
    public void Voices_follow_the_limits(string script, string expected)
    {
        // One limiter serves the whole script, so an outcome depends on the entries before it: in
        // the long rows eight sounds are playing when the ninth is skipped or steals.
        var limiter = new VoiceLimiter();
        var outcomes = new List<string>();
        foreach (var entry in script.Split(' '))
        {
            var (id, at, gain) = Parse(entry);
            int voice = limiter.TryStart(id, at, Seconds, gain, out bool stolen, out var replaced);
            // A negative voice means the sound was not started; the replaced kind is read only
            // when a voice was stolen.
            outcomes.Add(voice < 0 ? "skip" : stolen ? "steal:" + replaced : "play");
            Assert.InRange(limiter.Playing(at), 0, VoiceLimiter.MaxVoices);
        }
        Assert.Equal(expected, string.Join(' ', outcomes));
    }

    /// <summary>
    /// "Shot@0:0.2" gives Shot at 0 with gain 0.2, and without the colon the gain is 1. The
    /// invariant culture keeps the point a decimal sign on any machine.
    /// </summary>
    private static (SoundId Id, double At, float Gain) Parse(string entry)
    {
        var parts = entry.Split('@');
        var timeAndGain = parts[1].Split(':');
        float gain = timeAndGain.Length > 1 ? float.Parse(timeAndGain[1], CultureInfo.InvariantCulture) : 1f;
        return (Enum.Parse<SoundId>(parts[0]), double.Parse(timeAndGain[0], CultureInfo.InvariantCulture), gain);
    }

    // Screen 1000×500; pan 0 is left, 1 right.
    [Theory]
    [InlineData(500, 250, 10, 1f, 0.5f)]        // centre
    [InlineData(1000, 250, 10, SoundMix.EdgeGain, 0.5f + SoundMix.PanWidth)] // right edge
    [InlineData(0, 250, 10, SoundMix.EdgeGain, 0.5f - SoundMix.PanWidth)]    // left edge
    [InlineData(500, 0, 10, SoundMix.EdgeGain, 0.5f)]  // bottom edge
    [InlineData(2000, 250, 10, 0f, 0.5f + SoundMix.PanWidth)] // three half-screens out: silent
    [InlineData(500, 250, -5, SoundMix.BehindGain, 0.5f)] // behind the camera
    public void World_sounds_are_placed_by_their_screen_point(float x, float y, float z, float gain, float pan)
    {
        var (g, p) = SoundMix.Place(new Vector3(x, y, z), new Vector2(1000, 500));
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void A_sound_off_screen_is_quieter_the_further_out_it_is()
    {
        var screen = new Vector2(1000, 500);
        // Starts just above full gain so that a gain of 1 at the centre passes the first
        // comparison.
        float last = 1.01f;
        for (float x = 500; x <= 2500; x += 250)
        {
            float g = SoundMix.Place(new Vector3(x, 250, 10), screen).Gain;
            // The gain must fall strictly until it reaches 0; from there it may only stay 0, as it
            // does beyond x 2000.
            Assert.True(g < last || g == 0f, $"gain {g} at x {x} after {last}");
            last = g;
        }
    }
}
