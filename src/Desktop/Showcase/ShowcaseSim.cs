/*
 * Runs the showcase without a window for a given length of game time and reports timing,
 * allocation and log counts as a text line or one JSON object. The engine is built before
 * measuring starts, so scene setup is not part of the per-frame figures.
 */
using System.Diagnostics;
using System.Text.Json;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Showcase;

/// <summary>`sim` on the showcase: fixed 1/60 s frames, no window, the summary keys that apply to it.</summary>
public static class ShowcaseSim
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(int seed, float seconds, bool json, string? dataDir, TextWriter stdout)
    {
        using var engine = ShowcaseScene.Create(seed, dataDir: dataDir, echoLog: true);
        // The small subtraction absorbs float rounding, so a whole number of frames doesn't gain
        // an extra one; 0.51 s is 30.6 frames and becomes 31. At least one frame runs, which keeps
        // the divisions below from dividing by zero.
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));
        var watch = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) engine.Step(FrameSeconds);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        double msPerFrame = watch.Elapsed.TotalMilliseconds / frames;
        if (!json)
        {
            stdout.WriteLine($"{engine.Scenes.ActiveSceneName}: {frames} frames, {engine.Time.Time:0.00} s of game time, {msPerFrame:0.000} ms per frame");
            return 0;
        }
        var buffer = new MemoryStream();
        using var w = new Utf8JsonWriter(buffer);
        w.WriteStartObject();
        w.WriteString("scene", engine.Scenes.ActiveSceneName);
        w.WriteNumber("build_index", engine.Scenes.ActiveSceneIndex);
        w.WriteNumber("seed", seed);
        w.WriteNumber("frames", frames);
        w.WriteNumber("game_time", Math.Round(engine.Time.Time, 4));
        // The showcase has no match, so this and the team, mob, warrior and projectile entries are
        // constants that keep the keys present.
        w.WriteNull("outcome");
        w.WriteStartArray("teams");
        w.WriteEndArray();
        w.WriteStartObject("mobs");
        foreach (var key in new[] { "free", "busy", "taken", "pooled", "total" }) w.WriteNumber(key, 0);
        w.WriteEndObject();
        w.WriteNumber("warriors", 0);
        w.WriteNumber("projectiles", 0);
        w.WriteStartObject("log");
        w.WriteNumber("warnings", engine.Log.Warnings);
        w.WriteNumber("errors", engine.Log.Errors);
        if (engine.Log.FirstError is { } first) w.WriteString("first_error", first); else w.WriteNull("first_error");
        w.WriteEndObject();
        w.WriteNumber("sim_ms_per_frame", Math.Round(msPerFrame, 4));
        w.WriteNumber("alloc_bytes_per_frame", allocated / frames);
        w.WriteEndObject();
        // The writer holds bytes back until flushed, so this must come before the buffer is read.
        w.Flush();
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        return 0;
    }
}
