using Swarmhold.Desktop.Rendering.Meshes;
using Swarmhold.Platform.Core;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.Rendering;
using Swarmhold.Platform.Scene;

using Camera = Swarmhold.Platform.Rendering.Camera;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// Walks the scene once per frame and sorts what it draws into instance batches: lit shapes by
/// shape, flat ground shapes with blob shadows, and particles. A big scene is walked in stretches
/// on a few threads at once (software GL's own threads sit idle until the frame is drawn), and the
/// stretches are laid end to end in order, so the batches are the same as from one walk. Needs no
/// window.
/// </summary>
internal sealed class SceneCollector : IDisposable, IRangeJob
{
    public static readonly int LitShapes = MeshLibrary.ShapeCount;

    /// <summary>Near and far cut of every shape: batch <c>shape</c> and <c>LitShapes + shape</c>.</summary>
    public static readonly int LitBatches = 2 * LitShapes;

    /// <summary>Beyond this distance from a level's camera, figures of unit scale take their cheaper cut.</summary>
    public const float FarDistance = 22f;
    public const float ShadowHeight = 0.02f;
    public const float SpriteLift = 0.01f;
    public static readonly ColorRgba ShadowColor = new(0.05f, 0.08f, 0.05f, 0.5f);

    /// <summary>Below this many objects per thread, waking a thread costs more than it saves.</summary>
    public const int MinObjectsPerShare = 400;

    /// <summary>Stretches per thread: the threads take the next free stretch, so a slow one holds up no other.</summary>
    private const int StretchesPerShare = 4;

    private readonly InstanceBatch[] _lit = new InstanceBatch[LitBatches];
    private readonly GatherShare[] _stretches;
    private readonly int _threads;
    private FrameWorkers? _workers;
    private IReadOnlyList<SceneObject>? _objects;
    private int _stretchCount;

    /// <param name="shares">Threads to walk a big scene on, the caller's included; 0 picks from the machine.</param>
    public SceneCollector(int shares = 0)
    {
        for (int i = 0; i < _lit.Length; i++) _lit[i] = new InstanceBatch();
        _threads = shares > 0 ? shares : DefaultShares();
        _stretches = new GatherShare[_threads == 1 ? 1 : _threads * StretchesPerShare];
        // Stretch 0 fills the frame's batches; the others are appended after it in order.
        _stretches[0] = new GatherShare(_lit, Ground, Air);
        for (int i = 1; i < _stretches.Length; i++) _stretches[i] = GatherShare.Own();
    }

    private static int DefaultShares() => Math.Clamp((Environment.ProcessorCount + 1) / 2, 1, 4);

    /// <summary>Two batches per <see cref="MeshShape"/>: the near cut at the shape's index, the far cut <see cref="LitShapes"/> later.</summary>
    public IReadOnlyList<InstanceBatch> Lit => _lit;
    /// <summary>Ground sprites and blob shadows.</summary>
    public InstanceBatch Ground { get; } = new();
    /// <summary>Particles and badges, facing the camera.</summary>
    public InstanceBatch Air { get; } = new();

    /// <summary>Parts the last gathering posed: what is out of view should add none.</summary>
    public int Posed { get; private set; }

    /// <summary>The scene's land and sea, if it has any.</summary>
    public LandscapeRenderer? Landscape { get; private set; }

    /// <param name="parallel">False walks on the calling thread alone: while the rasteriser's threads
    /// are busy, more threads only take cores from them.</param>
    /// <param name="fromPoses">False composes every part's pose afresh instead of taking what the
    /// engine's pose pass has (tests compare the two).</param>
    public void Collect(Engine engine, Camera cam, bool parallel = true, bool fromPoses = true)
    {
        // The frustum once per frame, not once per renderer.
        var view = new ViewVolume(cam);
        var objects = engine.Objects;
        int threads = parallel ? Math.Clamp(objects.Count / MinObjectsPerShare, 1, _threads) : 1;
        int stretches = threads == 1 ? 1 : _stretches.Length;
        for (int s = 0; s < stretches; s++) _stretches[s].Begin(cam, view, fromPoses ? engine.Poses : null);
        _objects = objects;
        _stretchCount = stretches;
        try
        {
            if (threads == 1) _stretches[0].Walk(objects, 0, objects.Count);
            else (_workers ??= new FrameWorkers(_threads - 1, "gather")).For(stretches, 1, this, threads);
        }
        finally
        {
            _objects = null;
            for (int s = 0; s < stretches; s++) _stretches[s].End();
        }
        Landscape = null;
        Posed = 0;
        for (int s = 0; s < stretches; s++)
        {
            Landscape ??= _stretches[s].Landscape;
            Posed += _stretches[s].Posed;
        }
        for (int s = 1; s < stretches; s++)
        {
            var stretch = _stretches[s];
            for (int i = 0; i < _lit.Length; i++) _lit[i].Append(stretch.Lit[i]);
            Ground.Append(stretch.Ground);
            Air.Append(stretch.Air);
        }
    }

    /// <summary>Stretches taken one by one, by whichever thread is free, until none is left.</summary>
    void IRangeJob.Run(int from, int to)
    {
        var objects = _objects!;
        int n = objects.Count, count = _stretchCount;
        for (int s = from; s < to; s++)
            _stretches[s].Walk(objects, (int)((long)n * s / count), (int)((long)n * (s + 1) / count));
    }

    public void Dispose() => _workers?.Dispose();
}
