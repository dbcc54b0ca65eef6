using System.Diagnostics;

namespace Swarmhold.Game.RunSummary;

/// <summary>
/// Time and bytes of a run's frames, over the whole run and over its steady part: the frames of
/// play after the first seconds, once the level is built, the runtime has compiled its hot paths
/// and the pools have filled, and before the level ends (the end card and the saved progress are
/// a level's one-off, like its build).
/// </summary>
public sealed class RunFigures
{
    public const float STEADY_AFTER_SECONDS = 5f;

    private readonly int _steadyFrom;
    private int _frames, _steadyFrames;
    private long _ticks, _steadyTicks, _bytes, _steadyBytes;

    public RunFigures(float frameSeconds) => _steadyFrom = (int)MathF.Ceiling(STEADY_AFTER_SECONDS / frameSeconds - 1e-3f);

    /// <summary>One frame: the whole iteration's time, what the game's own step allocated, and whether the level still played on.</summary>
    public void Add(long ticks, long bytes, bool inPlay = true)
    {
        if (_frames >= _steadyFrom && inPlay)
        {
            _steadyFrames++;
            _steadyTicks += ticks;
            _steadyBytes += bytes;
        }
        _frames++;
        _ticks += ticks;
        _bytes += bytes;
    }

    public double MsPerFrameTotal => PerFrame(_ticks, _frames) * 1000.0 / Stopwatch.Frequency;
    public double BytesPerFrameTotal => PerFrame(_bytes, _frames);

    /// <summary>None when the run ended before it became steady.</summary>
    public double? MsPerFrameSteady => _steadyFrames > 0 ? PerFrame(_steadyTicks, _steadyFrames) * 1000.0 / Stopwatch.Frequency : null;
    public double? BytesPerFrameSteady => _steadyFrames > 0 ? PerFrame(_steadyBytes, _steadyFrames) : null;

    private static double PerFrame(long sum, int frames) => frames > 0 ? (double)sum / frames : 0;
}
