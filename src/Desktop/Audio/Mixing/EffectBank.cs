/*
 * Renders every variant of each effect in the constructor, so that later lookups by kind and
 * variant only index into a table and synthesise nothing.
 */
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Audio;

/// <summary>Every variant of every effect, synthesised once.</summary>
public sealed class EffectBank
{
    private readonly float[][][] _variants = new float[SoundEvents.KindCount][][];

    public EffectBank(int sampleRate = SoundSynth.SampleRate)
    {
        for (int k = 0; k < _variants.Length; k++)
        {
            var id = (SoundId)k;
            // Kinds that are not effects get an empty row, so Variants returns 0 for them and Get
            // throws.
            int n = SoundSynth.IsEffect(id) ? SoundSynth.VariantCount(id) : 0;
            _variants[k] = new float[n][];
            for (int v = 0; v < n; v++) _variants[k][v] = SoundSynth.Render(id, v, sampleRate);
        }
    }

    public int Variants(SoundId id) => _variants[(int)id].Length;

    /// <summary>Variants of every kind together.</summary>
    public int Total => _variants.Sum(v => v.Length);

    public float[] Get(SoundId id, int variant) => _variants[(int)id][variant];
}
