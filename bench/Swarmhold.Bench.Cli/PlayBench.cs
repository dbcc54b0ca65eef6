using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Swarmhold.Desktop.Host;
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Qa.ScriptedPlayers;

namespace Swarmhold.Bench.Cli;

/// <summary>
/// Play in a real window: the eight-team level (or the Horde) with the scripted player at the wheel,
/// uncapped, each frame timed on its own. The game steps a fixed 1/60 s a frame, so every run
/// (and every build) plays the same game whatever its speed; the figure is the median.
/// </summary>
internal static class PlayBench
{
    public const string Level = "08-last-stand";
    /// <summary>The bonus level of 10,000 figures: the crowd drawn at its biggest.</summary>
    public const string HordeLevel = "09-horde";
    public const int Seed = 1;
    public const float Step = WindowHost.FixedStepSeconds;
    public const int WarmupFrames = 120;
    public const int MeasuredFrames = 1200;

    /// <summary>Boots the level and plays it in <paramref name="host"/>'s window, resized to the given size.</summary>
    public static PlayFigures Measure(WindowHost host, int width, int height, string dataDir, int frames = MeasuredFrames, string? shot = null, string level = Level)
    {
        host.Resize(width, height);
        // Each run plays from a fresh folder, so the next one does not start from this one's records.
        string data = Path.Combine(dataDir, $"play-{level}-{width}x{height}");
        var engine = GameBoot.Start(new GameStartOptions { Seed = Seed, Level = level, DataDir = data, EchoLogToStderr = false });
        var previous = host.AfterInput;
        host.AfterInput = AutopilotDriver.Create(Pilots.EXPERT, Seed, fixedStep: true);
        host.FixedDelta = Step;
        try
        {
            for (int i = 0; i < WarmupFrames && !host.ShouldClose; i++) host.Frame(engine);
            host.Splits.Reset();
            var ms = new double[frames];
            int n = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long triangles = 0, instances = 0, far = 0;
            for (; n < frames && !host.ShouldClose; n++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Frame(engine);
                ms[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                triangles += host.Scene.Triangles;
                instances += RenderBench.Drawn(host.Scene.Collector);
                far += RenderBench.DrawnFar(host.Scene.Collector);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (shot is not null) host.Draw(engine, shot);
            Array.Sort(ms, 0, n);
            return new PlayFigures
            {
                Level = level,
                Width = Raylib.GetRenderWidth(),
                Height = Raylib.GetRenderHeight(),
                Frames = n,
                MedianMs = n > 0 ? ms[n / 2] : double.NaN,
                P95Ms = n > 0 ? ms[Math.Min(n - 1, (int)(n * 0.95))] : double.NaN,
                AllocBytes = allocated,
                Triangles = n > 0 ? triangles / n : 0,
                Instances = n > 0 ? instances / n : 0,
                FarInstances = n > 0 ? far / n : 0,
                Splits = host.Splits.Line(),
            };
        }
        finally
        {
            host.AfterInput = previous;
            host.FixedDelta = 0f;
            engine.Analytics.Flush();
        }
    }
}

/// <summary>One play measurement.</summary>
public sealed record PlayFigures
{
    public string Level { get; init; } = "";
    public int Width { get; init; }
    public int Height { get; init; }
    public int Frames { get; init; }
    public double MedianMs { get; init; }
    public double P95Ms { get; init; }
    public double Fps => MedianMs > 0 ? 1000.0 / MedianMs : double.NaN;
    public long AllocBytes { get; init; }
    /// <summary>Mean triangles sent a frame.</summary>
    public long Triangles { get; init; }
    /// <summary>Mean instances drawn a frame, and how many of them were figure parts in their cheap cut.</summary>
    public long Instances { get; init; }
    public long FarInstances { get; init; }
    public string Splits { get; init; } = "";

    public string Line() => string.Format(CultureInfo.InvariantCulture,
        "bench-play: {9}, {0}x{1}, {2} frames, {3} triangles and {10} instances ({11} in the cheap cut) a frame: median {4:0.00} ms ({5:0.0} fps), 95th percentile {6:0.00} ms, host alloc {7} bytes; {8}",
        Width, Height, Frames, Triangles, MedianMs, Fps, P95Ms, AllocBytes, Splits, Level, Instances, FarInstances);
}
