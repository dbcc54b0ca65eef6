/*
 * Times the game's whole frame, as the window host runs it, against a stripped loop that draws a
 * frozen copy of the same scene, so the ratio shows what the host adds over plain drawing. An
 * engine is prepared first, from the showcase or the stress level, and the host draws it until its
 * batches are filled. BareLoop then copies those batches, the camera and the flush points, and the
 * two loops take turns in one window while time and allocations are summed. The result is a
 * RenderFigures record, whose Line() gives the text that is printed and, if asked, appended to a
 * file. Play runs take another route and are handed to PlayBench.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Swarmhold.Desktop.Cli;
using Swarmhold.Desktop.Host;
using Swarmhold.Desktop.Rendering;
using Swarmhold.Desktop.Showcase;
using Swarmhold.Platform.Core;
using StressScenario = Swarmhold.Bench.StressScenario;

namespace Swarmhold.Bench.Cli;

/// <summary>
/// The host's full frame (engine step, scene, UI) on the showcase with many figures, against a
/// bare raylib loop drawing the same instances with the same shader and meshes, in one window.
/// </summary>
internal static class RenderBench
{
    /// <summary>
    /// Untimed frames run by each loop before measuring; the host's also fill the batches that
    /// BareLoop copies.
    /// </summary>
    private const int WarmupFrames = 60;
    /// <summary>
    /// Turns each loop gets; 240 frames asked for become four turns of 60.
    /// </summary>
    private const int Rounds = 4;

    /// <summary>Headless frames before the window opens, so every army is in the fight.</summary>
    private const int StressSettleFrames = 600;

    /// <summary>
    /// Play is tested first, so it wins over Stress when both are set, and the seed reaches only
    /// the showcase. The exit code is 0 whatever the figures are, since goals are not judged here;
    /// a window that fails to open leaves as an exception.
    /// </summary>
    public static int Run(WindowSettings window, BenchRenderArgs args, int seed, string dataDir, TextWriter stdout, string playLevel = PlayBench.Level)
    {
        if (args.Play) return RunPlay(window, args, dataDir, stdout, playLevel);
        var figures = args.Stress ? MeasureStress(window, args.Frames, dataDir, args.Shot, args.Phases) : MeasureShowcase(window, args, seed);
        Emit(figures.Line(), args.Out, stdout);
        return 0;
    }

    /// <summary>
    /// Opens the window at the requested size; PlayBench then resizes to the same size and reports
    /// what the window really came out as.
    /// </summary>
    private static int RunPlay(WindowSettings window, BenchRenderArgs args, string dataDir, TextWriter stdout, string level)
    {
        using var host = WindowHost.Open(window with { Width = args.Width, Height = args.Height });
        var figures = PlayBench.Measure(host, args.Width, args.Height, dataDir, args.Frames, args.Shot, level);
        Emit(figures.Line(), args.Out, stdout);
        return 0;
    }

    /// <summary>
    /// The file is appended to, so repeated runs collect one line each. GetFullPath gives a bare
    /// file name a folder too, and a missing folder is created before the write.
    /// </summary>
    private static void Emit(string line, string? outPath, TextWriter stdout)
    {
        stdout.WriteLine(line);
        if (outPath is null) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(outPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.AppendAllText(outPath, line + Environment.NewLine);
    }

    /// <summary>
    /// The same seed and figure count are passed to the scene builder with bursts off. No army
    /// figures are set, so Line() leaves them out.
    /// </summary>
    private static RenderFigures MeasureShowcase(WindowSettings window, BenchRenderArgs args, int seed)
    {
        var engine = ShowcaseScene.Create(seed, args.Figures, echoLog: false, bursts: false);
        using var host = WindowHost.Open(window);
        return Measure(host, engine, args.Frames, args.Shot, $"{args.Figures} figures", args.Phases);
    }

    /// <summary>
    /// The stress level (eight armies of 49 fighting among 1,000 free mobs), booted and armed as
    /// the headless benchmark does, then drawn by the game's renderer through its own camera.
    /// </summary>
    public static RenderFigures MeasureStress(WindowSettings window, int frames, string dataDir, string? shot = null, bool phases = false)
    {
        // The window lives only for this call; the overload below leaves the window open for its
        // caller, which may have more to measure in it.
        using var host = WindowHost.Open(window);
        return MeasureStress(host, frames, dataDir, shot, phases);
    }

    /// <summary>As above, in a window that is already open.</summary>
    public static RenderFigures MeasureStress(WindowHost host, int frames, string dataDir, string? shot = null, bool phases = false)
    {
        var stress = new StressScenario(1000, dataDir);
        // Settling comes before Measure because the bare loop freezes whatever scene it finds: too
        // early, and it would copy armies that are not yet fighting.
        stress.WarmUp(StressSettleFrames);
        var figures = Measure(host, stress.Engine, frames, shot, "stress level", phases);
        // Read after the last drawn frame, so they tell whether the fight was still going at the
        // end of the run.
        return figures with { SmallestArmy = stress.MinWarriors(), FightingLeaders = stress.FightingLeaders() };
    }

    /// <summary>
    /// Order matters here: warm up the host, copy its scene, warm up the copy, reset both sets of
    /// splits, then time. The engine keeps stepping through the host's turns while the bare copy
    /// stays fixed.
    /// </summary>
    private static RenderFigures Measure(WindowHost host, Platform.Core.Engine engine, int frames, string? shot, string scene, bool phases = false)
    {
        for (int i = 0; i < WarmupFrames; i++) host.Frame(engine);

        // Must follow host frames, since the copy is read from the batches the last one left in
        // the collector.
        var bare = BareLoop.From(host.Scene, engine);
        for (int i = 0; i < WarmupFrames; i++) bare.Frame();

        host.Splits.Reset();
        bare.ResetSplits();
        // Integer division with a floor of five: 240 frames give 60 a turn, while 10 give 2,
        // raised to 5, so each loop then runs 20 frames in all.
        int perRound = Math.Max(5, frames / Rounds);
        double hostMs = 0, bareMs = 0;
        long hostAlloc = 0;
        int hostFrames = 0, bareFrames = 0;
        long hostInstances = 0;
        // Alternate the two loops so drift in the machine's speed hits both alike.
        for (int round = 0; round < Rounds && !host.ShouldClose; round++)
        {
            // Counts this thread's allocations only, and is read again before the bare turn starts
            // so that loop's are kept out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            // Closing the window is checked between rounds, so a started round finishes and both
            // loops end with equal frame counts.
            for (int i = 0; i < perRound; i++)
            {
                host.Frame(engine);
                hostInstances += Drawn(host.Scene.Collector);
            }
            hostMs += watch.Elapsed.TotalMilliseconds;
            hostAlloc += GC.GetAllocatedBytesForCurrentThread() - before;
            hostFrames += perRound;

            watch.Restart();
            for (int i = 0; i < perRound; i++) bare.Frame();
            bareMs += watch.Elapsed.TotalMilliseconds;
            bareFrames += perRound;
        }
        // Printed before the shot and the phase runs, which work the same host further.
        if (phases)
        {
            Console.Error.WriteLine("host frame (ms): " + host.Splits.Line());
            Console.Error.WriteLine("bare frame (ms): " + bare.SplitsLine());
        }
        if (shot is not null) host.Draw(engine, shot);
        if (phases) Phases(host, engine);
        // Instances and Triangles describe the bare loop's fixed copy; HostInstances is the moving
        // mean. If the window was closing before the first round, no frames were timed and the
        // means are NaN.
        return new RenderFigures
        {
            Scene = scene,
            Msaa = host.Multisampled,
            Renderer = host.Renderer,
            HostMs = hostFrames > 0 ? hostMs / hostFrames : double.NaN,
            BareMs = bareFrames > 0 ? bareMs / bareFrames : double.NaN,
            Instances = bare.Instances,
            HostInstances = hostFrames > 0 ? (double)hostInstances / hostFrames : double.NaN,
            Triangles = bare.Triangles,
            HostAllocBytes = hostAlloc,
            HostFrames = hostFrames,
        };
    }

    /// <summary>Instances the host's last frame drew, every batch counted.</summary>
    public static int Drawn(SceneCollector c)
    {
        // Landscape chunks are not in these batches, whereas the bare loop counts each chunk as
        // one instance, so the two totals can differ by that much.
        int n = c.Ground.Count + c.Air.Count;
        for (int i = 0; i < c.Lit.Count; i++) n += c.Lit[i].Count;
        return n;
    }

    /// <summary>Figure parts the host's last frame drew in their cheap cut.</summary>
    public static int DrawnFar(SceneCollector c)
    {
        int n = 0;
        // Lit holds the cheap-cut batches from index LitShapes onwards, so the full shapes before
        // it are skipped.
        for (int i = SceneCollector.LitShapes; i < c.Lit.Count; i++) n += c.Lit[i].Count;
        return n;
    }

    /// <summary>Each part of the host's frame on its own, to stderr: where the time over the bare loop goes.</summary>
    private static void Phases(WindowHost host, Platform.Core.Engine engine)
    {
        // Each part is averaged over 100 runs. Stepping moves the game on, so the later parts see
        // a later state than the timed rounds did.
        const int n = 100;
        var w = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) engine.Step(1f / 60f);
        double step = w.Elapsed.TotalMilliseconds / n;
        w.Restart();
        for (int i = 0; i < n; i++) host.Scene.Collector.Collect(engine, engine.MainCamera!);
        double collect = w.Elapsed.TotalMilliseconds / n;
        w.Restart();
        // Drawing needs a begin and an end, and the end includes the swap. The empty loop below
        // measures that cost so it can be subtracted: 0.9 ms with UI and 0.3 ms empty reports 0.6
        // ms of UI.
        for (int i = 0; i < n; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); host.Ui.Draw(engine); Raylib.EndDrawing(); }
        double ui = w.Elapsed.TotalMilliseconds / n;
        w.Restart();
        for (int i = 0; i < n; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Black); Raylib.EndDrawing(); }
        double empty = w.Elapsed.TotalMilliseconds / n;
        w.Restart();
        for (int i = 0; i < n; i++) { Raylib.BeginDrawing(); host.Scene.Draw(engine); Raylib.EndDrawing(); }
        double scene = w.Elapsed.TotalMilliseconds / n;
        w.Restart();
        for (int i = 0; i < n; i++) host.Frame(engine);
        double whole = w.Elapsed.TotalMilliseconds / n;
        // The parts are not meant to add up: the scene figure includes gathering, which is also
        // listed alone. Differences of two timings can dip below zero through noise.
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "phases (ms): engine step {0:0.00}, gather {1:0.00}, empty frame {2:0.00}, UI {3:0.00}, scene gather and draw {4:0.00}, whole host frame {5:0.00}",
            step, collect, empty, ui - empty, scene - empty, whole));
    }

    /// <summary>Clear, the same camera, one instanced call per mesh, swap: nothing else.</summary>
    private sealed class BareLoop
    {
        /// <summary>
        /// One entry per draw call, in drawing order, with solid shapes before flat ones. Flush
        /// marks the entries after which the batch is handed to the rasteriser.
        /// </summary>
        private readonly (Mesh Mesh, Matrix4x4[] Items, Raylib_cs.Material Material, bool Flat, bool Flush)[] _draws;
        private readonly Camera3D _camera;
        private readonly Color _sky;
        // Sent to the rasteriser batch by batch exactly when the host's scene is.
        private readonly bool _flushEachBatch;

        private BareLoop((Mesh, Matrix4x4[], Raylib_cs.Material, bool, bool)[] draws, Camera3D camera, Color sky, bool flushEachBatch)
        {
            _draws = draws;
            _camera = camera;
            _sky = sky;
            _flushEachBatch = flushEachBatch;
        }

        public int Instances { get; private init; }
        public int Triangles { get; private init; }
        /// <summary>
        /// Null when the view has no sky to draw.
        /// </summary>
        private SkyDome? _dome;
        private Vector3 _eye;

        /// <summary>
        /// Entries are added in the order lit shapes, landscape, ground, air. Both the pacer's
        /// answers and Frame's handling of sky and depth depend on that order.
        /// </summary>
        public static BareLoop From(SceneRenderer scene, Platform.Core.Engine engine)
        {
            var cam = engine.MainCamera!;
            var draws = new List<(Mesh, Matrix4x4[], Raylib_cs.Material, bool, bool)>();
            int instances = 0, triangles = 0;
            // Handed to the rasteriser at the points the host's frame hands them over.
            var pacer = new FlushPacer();
            // The pacer is told of each mesh's triangles in drawing order and answers whether to
            // flush there. That answer is stored, so replaying a frame needs no pacer.
            void Add(Mesh mesh, Matrix4x4[] items, Raylib_cs.Material material, bool flat = false, bool groupEnds = false)
            {
                int n = items.Length * mesh.TriangleCount;
                draws.Add((mesh, items, material, flat, pacer.Sent(n, groupEnds)));
                instances += items.Length;
                triangles += n;
            }
            // Empty batches are skipped, so every stored array has something to draw. ToArray
            // takes a copy, which later host frames cannot change when they refill the collector.
            void Batch(InstanceBatch batch, Mesh mesh, Raylib_cs.Material material, bool flat = false)
            {
                if (batch.Count > 0) Add(mesh, batch.Items.ToArray(), material, flat);
            }
            var c = scene.Collector;
            for (int i = 0; i < c.Lit.Count; i++) Batch(c.Lit[i], scene.LitMesh(i), scene.Shaders.LitMaterial);
            // The landscape's chunks in view, each one still instance, as the host draws them.
            var land = scene.Landscape.InView(new Platform.Rendering.ViewVolume(cam));
            // Item5 is the flush flag. When land follows, the lit group ends at its last entry,
            // which is only known now, so the pacer is asked again with no new triangles. A flag
            // already set stays set and the pacer is not asked.
            if (draws.Count > 0 && land.Count > 0) draws[^1] = draws[^1] with { Item5 = draws[^1].Item5 || pacer.Sent(0, groupEnds: true) };
            for (int i = 0; i < land.Count; i++)
                Add(land[i], [InstanceData.Lit(Matrix4x4.Identity, Platform.Maths.ColorRgba.White, Platform.Maths.ColorRgba.Black)], scene.Shaders.StillMaterial,
                    groupEnds: i == land.Count - 1);
            Batch(c.Ground, scene.GroundMesh, scene.Shaders.FlatMaterial, flat: true);
            Batch(c.Air, scene.AirMesh, scene.Shaders.FlatMaterial, flat: true);
            // Closes the final group in the same way, on whichever entry came last.
            if (draws.Count > 0) draws[^1] = draws[^1] with { Item5 = draws[^1].Item5 || pacer.Sent(0, groupEnds: true) };
            var sky = scene.Landscape.HasLand && SceneRenderer.SeesSky(cam) ? scene.Sky : null;
            return new BareLoop(draws.ToArray(), SceneRenderer.ToRaylib(cam), Colors.From(cam.Background), scene.FlushEachBatch)
            {
                Instances = instances,
                Triangles = triangles + (sky?.TriangleCount ?? 0),
                _dome = sky,
                _eye = cam.Transform.Position,
            };
        }

        private long _submitTicks, _swapTicks;
        private int _frames;

        public void ResetSplits() => (_submitTicks, _swapTicks, _frames) = (0, 0, 0);

        public string SplitsLine()
        {
            // Turns summed ticks into milliseconds a frame. At 10,000,000 ticks a second over 60
            // frames, 6,000,000 ticks come out as 10 ms. The floor of one avoids dividing by zero
            // before any frame has run.
            double k = 1000.0 / Stopwatch.Frequency / Math.Max(1, _frames);
            return string.Format(CultureInfo.InvariantCulture, "calls {0:0.00}, swap {1:0.00}", _submitTicks * k, _swapTicks * k);
        }

        /// <summary>
        /// Splits the time in two: issuing the draw calls up to EndMode3D, then EndDrawing with its
        /// buffer swap.
        /// </summary>
        public unsafe void Frame()
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_sky);
            Raylib.BeginMode3D(_camera);
            // True means the sky needs no more work: it has been drawn, or there is none.
            bool sky = _dome is null;
            foreach (var (mesh, items, material, flat, flush) in _draws)
            {
                // The sky after the solid shapes, flat shapes without depth writes, as the host draws them.
                if (flat && !sky)
                {
                    _dome!.Draw(_eye);
                    sky = true;
                }
                if (flat) Rlgl.DisableDepthMask();
                // Pinning keeps the collector from moving the array while native code reads it.
                fixed (Matrix4x4* p = items) Raylib.DrawMeshInstanced(mesh, material, p, items.Length);
                if (_flushEachBatch && flush) GlRenderer.Flush();
            }
            // Depth writes must be back on before the next frame, because OpenGL's depth clear
            // obeys the mask and would otherwise leave old depths behind.
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            long submitted = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            _submitTicks += submitted - start;
            _swapTicks += Stopwatch.GetTimestamp() - submitted;
            _frames++;
        }
    }
}

/// <summary>One render measurement: the host's full frame against the bare loop.</summary>
public sealed record RenderFigures
{
    public string Scene { get; init; } = "";
    public bool Msaa { get; init; }
    public string Renderer { get; init; } = "";
    public double HostMs { get; init; }
    public double BareMs { get; init; }
    /// <summary>
    /// A host frame of 12 ms against a bare one of 10 ms gives 1.2. A zero or NaN bare time fails
    /// the comparison and yields NaN.
    /// </summary>
    public double Ratio => BareMs > 0 ? HostMs / BareMs : double.NaN;
    /// <summary>Frames per second of the host's full frame, uncapped.</summary>
    public double Fps => HostMs > 0 ? 1000.0 / HostMs : double.NaN;
    public int Instances { get; init; }
    /// <summary>Mean instances a host frame drew: the game moves on, so this drifts a little from the bare loop's fixed copy.</summary>
    public double HostInstances { get; init; }
    public int Triangles { get; init; }
    /// <summary>
    /// A total over HostFrames, not a per-frame figure.
    /// </summary>
    public long HostAllocBytes { get; init; }
    public int HostFrames { get; init; }
    /// <summary>
    /// Set together with FightingLeaders by the stress run and null for the showcase; Line() tests
    /// only this one before printing both.
    /// </summary>
    public int? SmallestArmy { get; init; }
    public int? FightingLeaders { get; init; }

    public string Line()
    {
        // The invariant culture keeps the decimal point the same on every machine, and the
        // optional parts go at the end so the leading fields stay in place.
        var inv = CultureInfo.InvariantCulture;
        string line = string.Format(inv,
            "bench-render: {0}, {1} instances, {2} triangles, msaa {3}, {4}: host {5:0.00} ms/frame ({6:0.0} fps), bare {7:0.00} ms/frame, ratio {8:0.000}, host alloc {9} bytes over {10} frames",
            Scene, Instances, Triangles, Msaa ? "on" : "off", Renderer, HostMs, Fps, BareMs, Ratio, HostAllocBytes, HostFrames);
        if (!double.IsNaN(HostInstances)) line += string.Format(inv, ", host drew {0:0} instances a frame", HostInstances);
        if (SmallestArmy is { } army) line += string.Format(inv, ", smallest army {0}, leaders fighting {1}", army, FightingLeaders);
        return line;
    }
}
