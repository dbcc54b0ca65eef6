/*
 * Sorts the keys by time once, then answers each query by scanning for the first segment that ends
 * at or after the time and blending its two keys.
 */
namespace Swarmhold.Platform.Animation;

public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>A float curve of Hermite segments between keys; values outside the keys are clamped to the ends.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        // The scan in Evaluate needs ascending times; the sort is stable, so keys sharing a time
        // keep the order given.
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0;
        if (time <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;
        for (int i = 0; i < _keys.Length - 1; i++)
        {
            var a = _keys[i];
            var b = _keys[i + 1];
            // With keys at 0, 1, 1 and 2, time 1 gives the first key at 1, and anything just later
            // starts from the second: a step.
            if (time > b.Time) continue;
            float dt = b.Time - a.Time;
            if (dt <= 0) return b.Value;
            float t = (time - a.Time) / dt;
            float t2 = t * t, t3 = t2 * t;
            float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
            // Tangents are slopes per unit of time, hence the dt factor, as t runs from 0 to 1.
            // Flat keys (0, 0) and (2, 10) at time 0.5 give t = 0.25, h01 = 0.15625 and a result
            // of 1.5625.
            return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
        }
        return last.Value;
    }
}
