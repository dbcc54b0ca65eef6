/*
 * Measures what the host's frame costs over plain drawing: Run opens one window, warms up both
 * loops, times them in alternating rounds and reports average milliseconds per frame with their
 * ratio. BareLoop.From copies the instance batches that the scene's collector holds at that
 * moment, so it has to follow the host's warm-up frames. The bare loop then redraws that frozen
 * copy while the host keeps stepping the engine.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Swarmhold.Desktop.Cli;
using Swarmhold.Desktop.Host;
using Swarmhold.Desktop.Rendering;
using Swarmhold.Desktop.Showcase;

namespace Swarmhold.Desktop.Bench;

/// <summary>
/// The host's full frame (engine step, scene, UI) on the showcase with many figures, against a
/// bare raylib loop drawing the same instances with the same shader and meshes, in one window.
/// </summary>
internal static class RenderBench
{
    /// <summary>
    /// Untimed frames for each loop, so first-use costs such as JIT compilation stay out of the
    /// averages.
    /// </summary>
    private const int WarmupFrames = 60;
    private const int Rounds = 4;

    public static int Run(WindowSettings window, BenchRenderArgs args, int seed, TextWriter stdout)
    {
        var engine = ShowcaseScene.Create(seed, args.Figures, echoLog: false, bursts: false);
        // The bare loop draws into this window with the scene's meshes and materials, so the host
        // must stay open until the last bare frame.
        using var host = WindowHost.Open(window);
        for (int i = 0; i < WarmupFrames; i++) host.Frame(engine);

        var bare = BareLoop.From(host.Scene, engine);
        for (int i = 0; i < WarmupFrames; i++) bare.Frame();

        // Integer division, with a floor of 5: 400 frames give 100 a round, while 10 give 2,
        // raised to 5, so 20 frames run per loop.
        int perRound = Math.Max(5, args.Frames / Rounds);
        double hostMs = 0, bareMs = 0;
        long hostAlloc = 0;
        int hostFrames = 0, bareFrames = 0;
        // Alternate the two loops so drift in the machine's speed hits both alike.
        for (int round = 0; round < Rounds && !host.ShouldClose; round++)
        {
            // Counts allocations of this thread only; work the host might do on other threads
            // would not show.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < perRound; i++) host.Frame(engine);
            hostMs += watch.Elapsed.TotalMilliseconds;
            hostAlloc += GC.GetAllocatedBytesForCurrentThread() - before;
            hostFrames += perRound;

            watch.Restart();
            for (int i = 0; i < perRound; i++) bare.Frame();
            bareMs += watch.Elapsed.TotalMilliseconds;
            bareFrames += perRound;
        }
        // The screenshot is taken after the rounds, so its cost is in neither average.
        if (args.Shot is { } shot) host.Draw(engine, shot);
        double h = hostMs / hostFrames, b = bareMs / bareFrames;
        var inv = CultureInfo.InvariantCulture;
        string line = string.Format(inv,
            "bench-render: {0} figures, {1} instances, {2} triangles, msaa {3}: host {4:0.00} ms/frame, bare {5:0.00} ms/frame, ratio {6:0.000}, host alloc {7} bytes over {8} frames",
            args.Figures, bare.Instances, bare.Triangles, window.Msaa ? "on" : "off", h, b, h / b, hostAlloc, hostFrames);
        stdout.WriteLine(line);
        if (args.Out is { } path)
        {
            // GetFullPath lets a bare file name resolve to the current directory. The line is then
            // appended, so results of repeated runs collect in one file.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(path, line + Environment.NewLine);
        }
        return 0;
    }

    /// <summary>Clear, the same camera, one instanced call per mesh, swap: nothing else.</summary>
    private sealed class BareLoop
    {
        private readonly (Mesh Mesh, Matrix4x4[] Items, Raylib_cs.Material Material)[] _draws;
        private readonly Camera3D _camera;
        private readonly Color _sky;

        private BareLoop((Mesh, Matrix4x4[], Raylib_cs.Material)[] draws, Camera3D camera, Color sky)
        {
            _draws = draws;
            _camera = camera;
            _sky = sky;
        }

        public int Instances { get; private init; }
        public int Triangles { get; private init; }

        public static BareLoop From(SceneRenderer scene, Platform.Engine engine)
        {
            var cam = engine.MainCamera!;
            var draws = new List<(Mesh, Matrix4x4[], Raylib_cs.Material)>();
            int instances = 0, triangles = 0;
            // Skips empty batches, which would only add a pointless draw call. Triangles count per
            // instance: 200 instances of a 12-triangle mesh add 2400.
            void Add(InstanceBatch batch, Mesh mesh, Raylib_cs.Material material)
            {
                if (batch.Count == 0) return;
                // ToArray takes a snapshot, so later host frames that refill the batch do not
                // change what the bare loop draws.
                draws.Add((mesh, batch.Items.ToArray(), material));
                instances += batch.Count;
                triangles += batch.Count * mesh.TriangleCount;
            }
            var c = scene.Collector;
            // Batches and lit meshes are paired by index, so both must keep the same order.
            for (int i = 0; i < c.Lit.Count; i++) Add(c.Lit[i], scene.LitMesh(i), scene.Shaders.LitMaterial);
            Add(c.Ground, scene.GroundMesh, scene.Shaders.FlatMaterial);
            Add(c.Air, scene.AirMesh, scene.Shaders.FlatMaterial);
            return new BareLoop(draws.ToArray(), SceneRenderer.ToRaylib(cam), Colors.From(cam.Background))
            {
                Instances = instances,
                Triangles = triangles,
            };
        }

        /// <summary>
        /// The fixed statement pins each array while raylib reads it through a raw pointer; without
        /// it the garbage collector could move the array during the call.
        /// </summary>
        public unsafe void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_sky);
            Raylib.BeginMode3D(_camera);
            foreach (var (mesh, items, material) in _draws)
                fixed (Matrix4x4* p = items) Raylib.DrawMeshInstanced(mesh, material, p, items.Length);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
    }
}
