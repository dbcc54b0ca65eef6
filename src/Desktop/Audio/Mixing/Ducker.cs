namespace Swarmhold.Desktop.Audio;

/// <summary>
/// Lowers the music under loud effects: it follows the level of the effects bus and turns the
/// music down by part of how far that level is over a threshold, up to a limit. The gain glides
/// (quick down, slow back up), so the music breathes instead of pumping. A base's explosion
/// can also hold the music down for a moment on its own.
/// </summary>
public sealed class Ducker
{
    public const float ThresholdDb = -25f;
    public const float Ratio = 0.5f;
    public const float MaxDuckDb = 8f;
    private const int Chunk = 32;

    private readonly float _levelAttack, _levelRelease, _gainAttack, _gainRelease;
    private readonly int _sampleRate;
    private float _level;
    private float _gain = 1f;
    private float _target = 1f;
    private int _inChunk;
    private float _punchDb;
    private int _punchFrames;

    public Ducker(int sampleRate)
    {
        _sampleRate = sampleRate;
        _levelAttack = Coefficient(0.01f, sampleRate);
        _levelRelease = Coefficient(0.25f, sampleRate);
        _gainAttack = Coefficient(0.04f, sampleRate);
        _gainRelease = Coefficient(0.6f, sampleRate);
    }

    /// <summary>The music's gain now, 1 when nothing ducks it.</summary>
    public float Gain => _gain;

    /// <summary>Holds the music at least this far down for a while (an explosion).</summary>
    public void Punch(float db, float seconds)
    {
        _punchDb = MathF.Max(_punchDb, db);
        _punchFrames = Math.Max(_punchFrames, (int)(seconds * _sampleRate));
    }

    /// <summary>Reads an interleaved block of effects and writes the music gain for each of its frames.</summary>
    public void Follow(ReadOnlySpan<float> effects, Span<float> gains)
    {
        int frames = gains.Length;
        for (int i = 0; i < frames; i++)
        {
            float l = effects[2 * i], r = effects[2 * i + 1];
            float power = (l * l + r * r) * 0.5f;
            _level += (power - _level) * (power > _level ? _levelAttack : _levelRelease);
            if (++_inChunk >= Chunk)
            {
                _inChunk = 0;
                _target = Dsp.DbToGain(-DuckDb());
            }
            if (_punchFrames > 0 && --_punchFrames == 0) _punchDb = 0f;
            _gain += (_target - _gain) * (_target < _gain ? _gainAttack : _gainRelease);
            gains[i] = _gain;
        }
    }

    private float DuckDb()
    {
        float levelDb = 10f * MathF.Log10(_level + 1e-12f);
        float duck = Math.Clamp((levelDb - ThresholdDb) * Ratio, 0f, MaxDuckDb);
        return MathF.Max(duck, _punchFrames > 0 ? _punchDb : 0f);
    }

    /// <summary>One-pole smoothing that covers about two thirds of a step in the given time.</summary>
    private static float Coefficient(float seconds, int sampleRate) => 1f - MathF.Exp(-1f / (seconds * sampleRate));
}
