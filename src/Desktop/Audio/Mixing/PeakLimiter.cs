namespace Swarmhold.Desktop.Audio;

/// <summary>
/// The last guard before the speakers: a look-ahead limiter that keeps every sample under the
/// ceiling. It delays the signal by a millisecond and a half, lowers the gain smoothly before a
/// peak arrives (the lowest gain needed in the window ahead, averaged over that window) and
/// lets it back up slowly. Quiet passages pass unchanged, only delayed.
/// </summary>
public sealed class PeakLimiter
{
    public const float CeilingDb = -1f;

    private readonly float _ceiling = Dsp.DbToGain(CeilingDb);
    private readonly int _window;
    private readonly float[] _delayL, _delayR;
    private readonly float[] _need;
    private readonly float _release;
    private int _at;
    private float _held = 1f;
    private double _boxSum;
    private readonly float[] _box;

    public PeakLimiter(int sampleRate)
    {
        _window = Math.Max(2, sampleRate * 3 / 2000);
        _delayL = new float[_window];
        _delayR = new float[_window];
        _need = new float[_window];
        _box = new float[_window];
        Array.Fill(_need, 1f);
        Array.Fill(_box, 1f);
        _boxSum = _window;
        _release = 1f - MathF.Exp(-1f / (0.15f * sampleRate));
    }

    /// <summary>Frames of delay the limiter adds.</summary>
    public int Latency => _window - 1;

    /// <summary>The lowest gain applied so far: 1 when the limiter never had to act.</summary>
    public float LowestGain { get; private set; } = 1f;

    public void Process(Span<float> interleaved)
    {
        int frames = interleaved.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            float l = interleaved[2 * i], r = interleaved[2 * i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            _need[_at] = peak > _ceiling ? _ceiling / peak : 1f;
            float windowMin = 1f;
            for (int k = 0; k < _window; k++) windowMin = MathF.Min(windowMin, _need[k]);
            // Never above what the window needs; back up towards it slowly.
            _held = MathF.Min(windowMin, _held + (1f - _held) * _release);
            _boxSum += _held - _box[_at];
            _box[_at] = _held;
            float gain = (float)(_boxSum / _window);

            // The oldest frame in the delay line goes out now.
            int outAt = (_at + 1) % _window;
            float outL = _delayL[outAt], outR = _delayR[outAt];
            _delayL[_at] = l;
            _delayR[_at] = r;
            _at = outAt;
            LowestGain = MathF.Min(LowestGain, gain);
            interleaved[2 * i] = outL * gain;
            interleaved[2 * i + 1] = outR * gain;
        }
    }
}
