using System.Diagnostics;
using System.Globalization;

namespace Swarmhold.Desktop.Host;

/// <summary>The parts of a window frame, in the order a plain frame runs them.</summary>
internal enum FramePart { Input, EngineStep, Gather, SceneCalls, Ui, Swap, AfterSwap }

/// <summary>
/// Where one window frame's wall time goes, summed over frames: the parts before drawing, the
/// scene's gathering and draw calls, the UI, and the swap (which waits for software GL to finish
/// rasterising). Each lap names its part, so a frame that steps the engine after drawing is split
/// the same way. Costs a few clock reads a frame.
/// </summary>
internal sealed class FrameSplits
{
    public const int Parts = 7;
    private static readonly string[] Names = { "input", "engine step", "gather", "scene calls", "UI", "swap", "after swap" };

    private readonly long[] _ticks = new long[Parts];
    private long _mark;

    public int Frames { get; private set; }

    public void Begin() => _mark = Stopwatch.GetTimestamp();

    /// <summary>The time since the last lap goes to <paramref name="part"/>.</summary>
    public void Lap(FramePart part)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)part] += now - _mark;
        _mark = now;
    }

    public void End()
    {
        Lap(FramePart.AfterSwap);
        Frames++;
    }

    public void Reset()
    {
        Array.Clear(_ticks);
        Frames = 0;
    }

    public string Line()
    {
        var inv = CultureInfo.InvariantCulture;
        var parts = new string[Parts];
        int n = Math.Max(1, Frames);
        for (int i = 0; i < Parts; i++)
            parts[i] = string.Format(inv, "{0} {1:0.00}", Names[i], _ticks[i] * 1000.0 / Stopwatch.Frequency / n);
        return string.Join(", ", parts);
    }
}
