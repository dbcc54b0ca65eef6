using System.Numerics;

namespace Swarmhold.Platform.Rendering;

/// <summary>
/// The world pose and bounds of every renderer the visibility pass watches, worked out once a
/// frame after the late hooks into arrays side by side. Visibility tests the bounds from here and
/// the host's gathering draws those parts from here, instead of each walking the parents again.
/// Each entry is composed exactly as <see cref="Transform.GetWorldPose"/> composes it (the same
/// bits); a big list is split over the engine's pass threads, each entry touching only its own.
/// </summary>
public sealed class WorldPoses(Engine engine) : IRangeJob
{
    private readonly Engine _engine = engine;
    private const int RunLength = 512;

    private Renderer[] _renderers = new Renderer[64];
    private Vector3[] _position = new Vector3[64];
    private Quaternion[] _rotation = new Quaternion[64];
    private Vector3[] _scale = new Vector3[64];
    private Vector3[] _centre = new Vector3[64];
    private float[] _radius = new float[64];
    private bool[] _live = new bool[64];
    private bool[] _seen = new bool[64];
    private bool[] _changed = new bool[64];
    private ViewVolume[] _volumes = [];
    private int _volumeCount;
    private List<Renderer>? _source;

    /// <summary>Entries in the last pass, in the visibility list's order.</summary>
    public int Count { get; private set; }

    /// <summary>The engine frame the entries were worked out in.</summary>
    internal long Frame { get; private set; } = -1;

    public ReadOnlySpan<Vector3> Positions => _position.AsSpan(0, Count);
    public ReadOnlySpan<Quaternion> Rotations => _rotation.AsSpan(0, Count);
    public ReadOnlySpan<Vector3> Scales => _scale.AsSpan(0, Count);
    public ReadOnlySpan<Vector3> BoundsCentres => _centre.AsSpan(0, Count);
    public ReadOnlySpan<float> BoundsRadii => _radius.AsSpan(0, Count);

    /// <summary>The renderer of entry <paramref name="i"/>.</summary>
    public Renderer RendererAt(int i) => _renderers[i];

    /// <summary>False for an entry whose renderer was destroyed or switched off at the pass.</summary>
    internal bool IsLive(int i) => _live[i];

    /// <summary>Inside one of the pass's view volumes.</summary>
    internal bool IsSeen(int i) => _seen[i];

    /// <summary>Live, and seen where its renderer was not at the pass, or the other way round.</summary>
    internal bool Changed(int i) => _changed[i];

    /// <summary>
    /// The world pose of <paramref name="r"/> as the pass of the frame just stepped worked it out:
    /// what the host draws right after the step. A renderer added since, switched off at the pass,
    /// or not watched has none, nor has any once a frame ran without a pass.
    /// </summary>
    public bool TryGet(Renderer r, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        int i = r.PoseSlot;
        if (_engine.FrameSerial == Frame && (uint)i < (uint)Count && ReferenceEquals(_renderers[i], r) && _live[i])
        {
            position = _position[i];
            rotation = _rotation[i];
            scale = _scale[i];
            return true;
        }
        position = default;
        rotation = default;
        scale = default;
        return false;
    }

    /// <summary>Works out every entry of <paramref name="renderers"/> and tests it against the first <paramref name="volumes"/> view volumes.</summary>
    internal void Compute(List<Renderer> renderers, ViewVolume[] volumes, int volumeCount, long frame, FrameWorkers? workers)
    {
        int n = renderers.Count;
        Ensure(n);
        _source = renderers;
        _volumes = volumes;
        _volumeCount = volumeCount;
        Count = n;
        Frame = frame;
        try
        {
            if (workers is not null && n >= FrameWorkers.SplitFrom) workers.For(n, RunLength, this);
            else ((IRangeJob)this).Run(0, n);
        }
        finally
        {
            _source = null;
        }
    }

    /// <summary>Tests entries <paramref name="from"/> on again against new view volumes (a hook moved a camera).</summary>
    internal void Retest(int from, ViewVolume[] volumes, int volumeCount)
    {
        for (int i = from; i < Count; i++)
        {
            _seen[i] = _live[i] && Inside(volumes, volumeCount, _centre[i], _radius[i]);
            _changed[i] = _live[i] && _seen[i] != _renderers[i].IsVisible;
        }
    }

    /// <summary>Lets go of the renderers, so a scene unloaded is not kept alive by the last pass.</summary>
    internal void Clear()
    {
        Array.Clear(_renderers, 0, Count);
        Count = 0;
        Frame = -1;
    }

    void IRangeJob.Run(int from, int to)
    {
        var list = _source!;
        var renderers = _renderers;
        for (int i = from; i < to; i++)
        {
            // Each entry follows renderer, its transform, then the parent's: start each load
            // early, one link per stage, so the work finds them in cache.
            if (i + 12 < to) Prefetch.Object(list[i + 12]);
            if (i + 8 < to) Prefetch.Object(list[i + 8].TransformOrNull);
            if (i + 4 < to) Prefetch.Object(list[i + 4].TransformOrNull?.Parent);
            var r = list[i];
            renderers[i] = r;
            r.PoseSlot = i;
            bool live = !r.IsDestroyed && r.OwnerActive;
            _live[i] = live;
            if (!live)
            {
                _seen[i] = false;
                _changed[i] = false;
                continue;
            }
            r.Transform.GetWorldPose(out var position, out var rotation, out var s);
            r.BoundsAt(position, rotation, s, out var centre, out float radius);
            _position[i] = position;
            _rotation[i] = rotation;
            _scale[i] = s;
            _centre[i] = centre;
            _radius[i] = radius;
            bool seen = Inside(_volumes, _volumeCount, centre, radius);
            _seen[i] = seen;
            _changed[i] = seen != r.IsVisible;
        }
    }

    private static bool Inside(ViewVolume[] volumes, int count, Vector3 centre, float radius)
    {
        for (int k = 0; k < count; k++)
            if (volumes[k].Contains(centre, radius)) return true;
        return false;
    }

    private void Ensure(int n)
    {
        if (_renderers.Length >= n) return;
        int size = Math.Max(n, _renderers.Length * 2);
        Array.Resize(ref _renderers, size);
        Array.Resize(ref _position, size);
        Array.Resize(ref _rotation, size);
        Array.Resize(ref _scale, size);
        Array.Resize(ref _centre, size);
        Array.Resize(ref _radius, size);
        Array.Resize(ref _live, size);
        Array.Resize(ref _seen, size);
        Array.Resize(ref _changed, size);
    }
}
