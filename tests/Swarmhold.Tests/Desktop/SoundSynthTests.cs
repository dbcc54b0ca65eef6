/*
 * Checks the synthesised sound effects and the WAV bytes made from samples. The effect tests
 * render through SoundSynth and judge the raw float samples, while the encoder test feeds
 * WavEncoder a hand-written array and reads the result back at fixed header offsets. Neither needs
 * an audio device.
 */
using Swarmhold.Desktop.Audio;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Desktop;

public class SoundSynthTests
{
    public static TheoryData<SoundId> AllSounds()
    {
        // Built from the enum itself, so a newly added SoundId is tested without touching this
        // list.
        var data = new TheoryData<SoundId>();
        foreach (var id in Enum.GetValues<SoundId>()) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_effect_is_finite_within_full_scale_audible_and_short(SoundId id)
    {
        var s = SoundSynth.Render(id);

        double energy = 0;
        for (int i = 0; i < s.Length; i++)
        {
            Assert.True(float.IsFinite(s[i]), $"{id}: sample {i} is {s[i]}");
            Assert.InRange(s[i], -1f, 1f);
            energy += s[i] * s[i];
        }
        // An empty render fails here too: 0 / 0 gives NaN, and NaN > 0.02 is false.
        double rms = Math.Sqrt(energy / s.Length);
        Assert.True(rms > 0.02, $"{id} is nearly silent (rms {rms:0.0000})");
        float seconds = s.Length / (float)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.02f, 2f);
        // Faded in and out: no crack at either end.
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{id} starts or ends abruptly");
    }

    [Fact]
    public void The_same_effect_comes_out_the_same_every_start()
    {
        Assert.Equal(SoundSynth.Render(SoundId.Explosion), SoundSynth.Render(SoundId.Explosion));
    }

    [Fact]
    public void The_wav_is_16_bit_mono_pcm_with_every_sample_at_its_level()
    {
        float[] samples = [0f, 1f, -1f, 0.5f, 2f];
        var wav = WavEncoder.Encode(samples, 22050);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: five samples make 44 + 10 = 54 bytes, so
        // the field holds 46.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));      // channels
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));     // bits
        Assert.Equal(samples.Length * 2, BitConverter.ToInt32(wav, 40));
        // Levels scale by 32767, so -1 becomes -32767 and 0.5 (16383.5) rounds up to 16384. The 2
        // is clamped to full scale instead of wrapping round.
        short[] expected = [0, short.MaxValue, -short.MaxValue, 16384, short.MaxValue];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], BitConverter.ToInt16(wav, 44 + 2 * i));
    }
}
