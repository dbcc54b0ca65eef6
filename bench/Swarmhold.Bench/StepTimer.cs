/*
 * Keeps call durations in an array sized up front, so that recording allocates nothing, and sorts
 * a copy whenever a figure is read.
 */
using System.Diagnostics;

namespace Swarmhold.Bench;

/// <summary>Times single calls and reports the median, so a stray pause does not move the figure.</summary>
internal sealed class StepTimer
{
    private readonly double[] _samples;
    private int _count;

    public StepTimer(int capacity) => _samples = new double[capacity];

    public void Add(long startTicks, long endTicks)
    {
        // Converts ticks to milliseconds; samples past the capacity are dropped.
        if (_count < _samples.Length) _samples[_count++] = (endTicks - startTicks) * 1000.0 / Stopwatch.Frequency;
    }

    public int Count => _count;

    public double MedianMs()
    {
        if (_count == 0) return 0;
        var sorted = _samples.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        return _count % 2 == 1 ? sorted[_count / 2] : (sorted[_count / 2 - 1] + sorted[_count / 2]) * 0.5;
    }

    public double PercentileMs(double p)
    {
        if (_count == 0) return 0;
        var sorted = _samples.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        // Nearest rank: 0.95 of 1,000 samples is rank 950, index 949. The clamp keeps p = 0 at the
        // first sample.
        return sorted[Math.Clamp((int)Math.Ceiling(p * _count) - 1, 0, _count - 1)];
    }
}
