namespace Swarmhold.Desktop.Audio;

/// <summary>
/// Finds the longest stretch of near silence: the run of 5 ms windows whose peak, over both
/// channels, stays under a threshold. A gap in music shows as one long run.
/// </summary>
public sealed class QuietStretches(int sampleRate, double thresholdDb = -50.0)
{
    private readonly int _windowFrames = Math.Max(1, sampleRate / 200);
    private readonly float _threshold = (float)Math.Pow(10, thresholdDb / 20);
    private float _windowPeak;
    private int _inWindow;
    private long _runFrames;
    private long _runStart;
    private long _frames;

    public double LongestSeconds => LongestFrames / (double)sampleRate;
    public long LongestFrames { get; private set; }
    /// <summary>Where the longest stretch began, in seconds from the start.</summary>
    public double LongestAtSeconds { get; private set; }

    public void AddStereo(ReadOnlySpan<float> interleaved)
    {
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            _windowPeak = MathF.Max(_windowPeak, MathF.Max(MathF.Abs(interleaved[i]), MathF.Abs(interleaved[i + 1])));
            _frames++;
            if (++_inWindow < _windowFrames) continue;
            if (_windowPeak < _threshold)
            {
                if (_runFrames == 0) _runStart = _frames - _inWindow;
                _runFrames += _inWindow;
                if (_runFrames > LongestFrames)
                {
                    LongestFrames = _runFrames;
                    LongestAtSeconds = _runStart / (double)sampleRate;
                }
            }
            else _runFrames = 0;
            _windowPeak = 0;
            _inWindow = 0;
        }
    }
}
