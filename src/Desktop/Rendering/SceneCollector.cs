using Swarmhold.Platform;
using Camera = Swarmhold.Platform.Camera;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// Walks the scene once per frame and sorts what it draws into instance batches: lit shapes by
/// shape, flat ground shapes with blob shadows, and particles. A big scene is walked in stretches
/// on a few threads at once (software GL's own threads sit idle until the frame is drawn), and the
/// stretches are laid end to end in order, so the batches are the same as from one walk. Needs no
/// window.
/// </summary>
internal sealed class SceneCollector : IDisposable
{
    public const int LitShapes = 7;
    public const float ShadowHeight = 0.02f;
    public const float SpriteLift = 0.01f;
    public static readonly ColorRgba ShadowColor = new(0f, 0f, 0f, 0.42f);

    /// <summary>Below this many objects per share, waking a thread costs more than it saves.</summary>
    public const int MinObjectsPerShare = 400;

    private readonly InstanceBatch[] _lit = new InstanceBatch[LitShapes];
    private readonly GatherShare[] _shares;
    private GatherWorkers? _workers;
    private IReadOnlyList<SceneObject>? _objects;
    private int _activeShares;

    /// <param name="shares">Threads to walk a big scene on, the caller's included; 0 picks from the machine.</param>
    public SceneCollector(int shares = 0)
    {
        for (int i = 0; i < _lit.Length; i++) _lit[i] = new InstanceBatch();
        if (shares <= 0) shares = DefaultShares();
        _shares = new GatherShare[shares];
        // Share 0 fills the frame's batches; the others are appended after it.
        _shares[0] = new GatherShare(_lit, Ground, Air);
        for (int i = 1; i < shares; i++) _shares[i] = GatherShare.Own();
    }

    private static int DefaultShares() => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>One batch per <see cref="MeshShape"/>, indexed by the shape.</summary>
    public IReadOnlyList<InstanceBatch> Lit => _lit;
    /// <summary>Ground sprites and blob shadows.</summary>
    public InstanceBatch Ground { get; } = new();
    /// <summary>Particles, facing the camera.</summary>
    public InstanceBatch Air { get; } = new();

    public void Collect(Engine engine, Camera cam)
    {
        // The frustum once per frame, not once per renderer.
        var view = new ViewVolume(cam);
        var objects = engine.Objects;
        int shares = Math.Clamp(objects.Count / MinObjectsPerShare, 1, _shares.Length);
        for (int s = 0; s < shares; s++) _shares[s].Begin(cam, view);
        _objects = objects;
        _activeShares = shares;
        try
        {
            if (shares == 1) WalkShare(0);
            else (_workers ??= new GatherWorkers(_shares.Length - 1, WalkShare)).Run(shares);
        }
        finally
        {
            _objects = null;
            for (int s = 0; s < shares; s++) _shares[s].End();
        }
        for (int s = 1; s < shares; s++)
        {
            var share = _shares[s];
            for (int i = 0; i < _lit.Length; i++) _lit[i].Append(share.Lit[i]);
            Ground.Append(share.Ground);
            Air.Append(share.Air);
        }
    }

    private void WalkShare(int share)
    {
        var objects = _objects!;
        int n = objects.Count, shares = _activeShares;
        _shares[share].Walk(objects, (int)((long)n * share / shares), (int)((long)n * (share + 1) / shares));
    }

    public void Dispose() => _workers?.Dispose();
}
