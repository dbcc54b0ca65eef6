/*
 * Builds a WAV in memory or writes one to a stream: a fixed 44-byte header, then each float sample
 * as a signed 16-bit integer; Encode sizes the array and leaves the layout to Write.
 */
namespace Swarmhold.Desktop.Audio;

/// <summary>Writes 16-bit PCM .wav files, mono or stereo (interleaved), rounding and clamping each sample.</summary>
public static class WavEncoder
{
    private const int HeaderBytes = 44;

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        // This array cannot grow under the MemoryStream, so HeaderBytes must equal what Write
        // emits before the samples: 12 + 24 + 8 = 44.
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        var stream = new MemoryStream(bytes);
        Write(stream, samples, sampleRate, channels);
        return bytes;
    }

    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        int dataBytes = samples.Length * 2;
        var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out the 8 bytes up to and including itself, hence 36 rather than
        // 44.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);                      // PCM
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * 2 * channels);     // bytes per second
        w.Write((short)(2 * channels));         // bytes per frame
        w.Write((short)16);                     // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int i = 0; i < samples.Length; i++) w.Write(ToPcm(samples[i]));
        w.Flush();
    }

    /// <summary>
    /// Scaling by 32767 keeps both ends symmetric: 1 gives 32767 and -1 gives -32767.
    /// </summary>
    public static short ToPcm(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
}
