using System.Numerics;

namespace Swarmhold.Platform.Maths;

/// <summary>
/// The one shared pseudo-random generator of an engine (xorshift128, seeded through splitmix).
/// Every draw in the game comes from here, so a seed reproduces a whole run.
/// </summary>
public sealed class GameRandom
{
    private uint _x, _y, _z, _w;

    public GameRandom(int seed = 0) => InitState(seed);

    public void InitState(int seed)
    {
        ulong s = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _x = (uint)SplitMix(ref s);
        _y = (uint)SplitMix(ref s);
        _z = (uint)SplitMix(ref s);
        _w = (uint)SplitMix(ref s);
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    /// <summary>The generator's whole state: setting a state taken earlier repeats the draws that followed it.</summary>
    public RandomState State
    {
        get => new(_x, _y, _z, _w);
        set => (_x, _y, _z, _w) = (value.X, value.Y, value.Z, value.W);
    }

    private static ulong SplitMix(ref ulong s)
    {
        ulong z = s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value() => UnitFrom(NextUInt());

    /// <summary>The float in [0, 1] that a raw draw stands for: 0 gives 0, the largest draw gives 1.</summary>
    public static float UnitFrom(uint bits) => (float)(bits / (double)uint.MaxValue);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => Between(min, max, Value());

    /// <summary>The point at <paramref name="unit"/> (0..1) of [min, max], never outside it.</summary>
    public static float Between(float min, float max, float unit)
    {
        // min + (max - min) can round past max; keep the result inside the asked range.
        float v = min + (max - min) * unit;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>An integer in [min, max), the upper end excluded; min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A uniformly distributed point inside the unit circle.</summary>
    public Vector2 InsideUnitCircle()
    {
        float angle = Value() * MathF.PI * 2f;
        float r = MathF.Sqrt(Value());
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    /// <summary>A uniformly distributed point on the unit sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        float z = Value() * 2f - 1f;
        float angle = Value() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, z);
    }
}

/// <summary>A snapshot of a <see cref="GameRandom"/>.</summary>
public readonly record struct RandomState(uint X, uint Y, uint Z, uint W);
