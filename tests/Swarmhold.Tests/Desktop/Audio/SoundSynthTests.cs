/*
 * Renders the synthesised sound effects and encodes samples as WAV, then checks the results as
 * plain numbers. AllEffects pairs each sound id with its variant numbers and feeds the theory that
 * measures a single variant, while the variant test walks the same ids to compare renderings with
 * each other. The WAV test stands apart and reads the header and samples back from the bytes.
 */
using Swarmhold.Desktop.Audio;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Desktop.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// An id whose variant count is zero adds no row, so sounds that are not effects drop out here.
    /// </summary>
    public static TheoryData<SoundId, int> AllEffects()
    {
        var data = new TheoryData<SoundId, int>();
        foreach (var id in Enum.GetValues<SoundId>())
            for (int v = 0; v < SoundSynth.VariantCount(id); v++) data.Add(id, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEffects))]
    public void Every_effect_variant_is_finite_within_full_scale_audible_and_short(SoundId id, int variant)
    {
        var s = SoundSynth.Render(id, variant);

        double energy = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // Comes before the range check so that a NaN or infinity is reported with its sample
            // number.
            Assert.True(float.IsFinite(s[i]), $"{id}/{variant}: sample {i} is {s[i]}");
            Assert.InRange(s[i], -1f, 1f);
            energy += s[i] * s[i];
        }
        double rms = Math.Sqrt(energy / s.Length);
        // The mean keeps a lone click from passing: one full-scale sample among 10,000 silent ones
        // gives only 0.01.
        Assert.True(rms > 0.02, $"{id}/{variant} is nearly silent (rms {rms:0.0000})");
        float seconds = s.Length / (float)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.02f, 2f);
        // Faded in and out: no crack at either end.
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{id}/{variant} starts or ends abruptly");
    }

    [Fact]
    public void Variants_of_a_kind_differ_and_each_comes_out_the_same_every_start()
    {
        foreach (var id in Enum.GetValues<SoundId>())
        {
            int n = SoundSynth.VariantCount(id);
            if (!SoundSynth.IsEffect(id))
            {
                Assert.Equal(0, n);
                continue;
            }
            for (int v = 0; v < n; v++)
            {
                var one = SoundSynth.Render(id, v);
                Assert.Equal(one, SoundSynth.Render(id, v));
                // Comparing with lower numbers covers each pair once: 1 against 0, then 2 against
                // 0 and 1.
                for (int w = 0; w < v; w++) Assert.NotEqual(one, SoundSynth.Render(id, w));
            }
        }
        Assert.True(SoundSynth.VariantCount(SoundId.Shot) >= 3, "the most frequent sound needs several variants");
        // The count itself is one past the last valid variant number.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Render(SoundId.Shot, SoundSynth.VariantCount(SoundId.Shot)));
    }

    [Fact]
    public void The_wav_is_16_bit_mono_pcm_with_every_sample_at_its_level()
    {
        float[] samples = [0f, 1f, -1f, 0.5f, 2f];
        var wav = WavEncoder.Encode(samples, 22050);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));      // channels
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));     // bits
        Assert.Equal(samples.Length * 2, BitConverter.ToInt32(wav, 40));
        // Full scale is 32767 on both sides, 0.5 gives 16383.5 and rounds up, and 2 is held at the
        // maximum.
        short[] expected = [0, short.MaxValue, -short.MaxValue, 16384, short.MaxValue];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], BitConverter.ToInt16(wav, 44 + 2 * i));
    }
}
