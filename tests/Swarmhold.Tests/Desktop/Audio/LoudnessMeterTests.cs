/*
 * Feeds synthetic stereo buffers to LoudnessMeter and QuietStretches and checks the readings
 * against values known in advance. Buffers are interleaved, left then right, so one second is
 * twice the rate in floats. Both meters accumulate over successive AddStereo calls, so the order
 * of the calls lays out the timeline under test.
 */
using Swarmhold.Desktop.Audio;

namespace Swarmhold.Tests.Desktop.Audio;

/// <summary>Loudness as broadcast meters read it: reference tones, the gates, and peaks between samples.</summary>
public class LoudnessMeterTests
{
    /// <summary>
    /// The level sets the sine's peak, not its RMS: -20 dBFS gives an amplitude of 0.1. A channel
    /// switched off is still written, as zeros.
    /// </summary>
    private static float[] Tone(int rate, double seconds, double hz, double dbfs, bool left = true, bool right = true, double phase = 0)
    {
        int n = (int)(seconds * rate);
        var s = new float[n * 2];
        double a = Math.Pow(10, dbfs / 20);
        for (int i = 0; i < n; i++)
        {
            float v = (float)(a * Math.Sin(2 * Math.PI * hz * i / rate + phase));
            s[2 * i] = left ? v : 0f;
            s[2 * i + 1] = right ? v : 0f;
        }
        return s;
    }

    // A 1 kHz tone reads its level in both channels and 3 LU less in one.
    [Theory]
    [InlineData(48000, -23.0, true, true, -23.0)]
    [InlineData(44100, -23.0, true, true, -23.0)]
    [InlineData(44100, -18.0, true, false, -21.01)]
    [InlineData(22050, -10.0, false, true, -13.01)]
    public void A_reference_tone_reads_its_level(int rate, double dbfs, bool left, bool right, double expected)
    {
        var meter = new LoudnessMeter(rate, truePeak: false);
        meter.AddStereo(Tone(rate, 5, 1000, dbfs, left, right));
        // Two equal channels add 3.01 dB of power, which makes up for a sine's mean square lying
        // 3.01 dB below its peak; with one channel that gain is missing.
        Assert.Equal(expected, meter.Integrated(), 1);
    }

    [Fact]
    public void The_weighting_at_48_kHz_is_the_published_filter()
    {
        var (shelf, highPass) = LoudnessMeter.KWeighting(48000);
        double[] got = [shelf.B0, shelf.B1, shelf.B2, shelf.A1, shelf.A2, highPass.B0, highPass.B1, highPass.B2, highPass.A1, highPass.A2];
        // Same order as the array above, since the loop compares by position.
        double[] published = [1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585, 1, -2, 1, -1.99004745483398, 0.99007225036621];
        for (int i = 0; i < got.Length; i++) Assert.Equal(published[i], got[i], 6);
    }

    [Fact]
    public void Quiet_passages_and_silence_are_gated_out_of_the_integrated_loudness()
    {
        const int rate = 44100;
        var meter = new LoudnessMeter(rate, truePeak: false);
        meter.AddStereo(Tone(rate, 10, 1000, -20));
        meter.AddStereo(Tone(rate, 10, 1000, -40)); // 20 LU under: below the relative gate
        meter.AddStereo(new float[rate * 2 * 10]);  // silence: below the absolute gate
        Assert.Equal(-20.0, meter.Integrated(), 0);

        var silent = new LoudnessMeter(rate, truePeak: false);
        silent.AddStereo(new float[rate * 2 * 2]);
        Assert.Equal(double.NegativeInfinity, silent.Integrated());
    }

    [Fact]
    public void A_peak_that_falls_between_samples_is_found()
    {
        // A quarter of the sample rate at 45 degrees: every sample lands at 0.707 of the crest.
        const int rate = 48000;
        var meter = new LoudnessMeter(rate);
        // The samples hit sin 45°, 135°, 225° and 315°, all ±0.707, and 20·log10(0.707) is -3.01
        // dB, while the wave itself crests at 0 dB.
        meter.AddStereo(Tone(rate, 1, rate / 4.0, 0, phase: Math.PI / 4));
        Assert.Equal(-3.01, meter.SamplePeakDb, 1);
        Assert.InRange(meter.TruePeakDb, -0.3, 0.3);
    }

    [Fact]
    public void The_longest_near_silence_is_measured_where_it_is()
    {
        const int rate = 44100;
        var quiet = new QuietStretches(rate);
        quiet.AddStereo(Tone(rate, 1, 440, -20));
        quiet.AddStereo(new float[(int)(rate * 0.3) * 2]);
        quiet.AddStereo(Tone(rate, 0.5, 440, -20));
        quiet.AddStereo(Tone(rate, 0.2, 440, -60)); // quiet, not silent enough to matter
        // Were -45 dBFS taken as near-silent, this half second would outlast the 0.3 s gap and
        // fail the test.
        quiet.AddStereo(Tone(rate, 0.5, 440, -45));
        Assert.InRange(quiet.LongestSeconds, 0.29, 0.31);
        // The gap starts where the first one-second tone ends.
        Assert.InRange(quiet.LongestAtSeconds, 0.99, 1.01);
    }
}
