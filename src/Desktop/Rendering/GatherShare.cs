using System.Numerics;
using Swarmhold.Desktop.Rendering.Meshes;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.Physics;
using Swarmhold.Platform.Rendering;
using Swarmhold.Platform.Scene;
using Camera = Swarmhold.Platform.Rendering.Camera;
using Transform = Swarmhold.Platform.Scene.Transform;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// One stretch of the scene's objects sorted into instance batches. Only reads the scene, so
/// several shares can walk their stretches at once; laid end to end in order they hold exactly
/// what one walk over every object would.
/// </summary>
internal sealed class GatherShare
{
    private readonly InstanceBatch[] _lit;
    private readonly Transform[] _chain = new Transform[32];
    // The last walk's path from the root down and the pose composed at each step of it.
    private readonly Transform[] _path = new Transform[32];
    private readonly Vector3[] _pos = new Vector3[32];
    private readonly Quaternion[] _rot = new Quaternion[32];
    private readonly Vector3[] _scl = new Vector3[32];
    private int _pathCount;
    private ViewVolume _view;
    private Camera? _camera;
    private Quaternion _camRotation;
    private Vector3 _camPosition;
    // Beyond this distance a figure of unit scale is small enough on screen for its cheap cut.
    private float _farDistance;
    // The figure the last object belonged to and how it shows: a figure's parts follow its root in the list.
    private Transform? _root;
    private FigureView _rootView;

    /// <summary>
    /// The batches are kept by reference, so whatever the walk adds shows up in the caller's own
    /// batches.
    /// </summary>
    public GatherShare(InstanceBatch[] lit, InstanceBatch ground, InstanceBatch air)
    {
        _lit = lit;
        Ground = ground;
        Air = air;
    }

    public static GatherShare Own()
    {
        var lit = new InstanceBatch[SceneCollector.LitBatches];
        for (int i = 0; i < lit.Length; i++) lit[i] = new InstanceBatch();
        return new GatherShare(lit, new InstanceBatch(), new InstanceBatch());
    }

    public InstanceBatch[] Lit => _lit;
    public InstanceBatch Ground { get; }
    public InstanceBatch Air { get; }
    public LandscapeRenderer? Landscape { get; private set; }

    /// <summary>Empties the batches and takes this frame's camera.</summary>
    private WorldPoses? _poses;

    public void Begin(Camera cam, in ViewVolume view, WorldPoses? poses)
    {
        _poses = poses;
        for (int i = 0; i < _lit.Length; i++) _lit[i].Clear();
        Ground.Clear();
        Air.Clear();
        _camera = cam;
        _camRotation = cam.Transform.Rotation;
        _camPosition = cam.Transform.Position;
        _view = view;
        _farDistance = FigureDetail.FarDistance(cam.FieldOfView);
        Landscape = null;
        _pathCount = 0;
        _root = null;
        Posed = 0;
    }

    /// <summary>Parts whose world pose this walk composed: the work a figure costs before it is drawn.</summary>
    public int Posed { get; private set; }

    /// <summary>Objects [start, end) of the list.</summary>
    public void Walk(IReadOnlyList<SceneObject> objects, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy) continue;
            var comps = obj.Components;
            bool shadow = false;
            float shadowRadius = 0f;
            var figure = Figure(obj.Transform);
            for (int k = 0; k < comps.Count; k++)
            {
                switch (comps[k])
                {
                    case MeshRenderer mesh:
                        // A figure out of view costs its parts nothing, not even their poses; nor do parts too small to draw in the cheap cut.
                        if (Skipped(figure, mesh)) break;
                        AddMesh(mesh, figure);
                        // A part of a body that already casts one (it has a rigidbody) adds no second shadow.
                        if (mesh.CastsShadow && figure != FigureView.Hidden && !(figure != FigureView.None ? obj.Transform.Parent is not null : HasBodyAbove(obj.Transform)))
                        {
                            shadow = true;
                            shadowRadius = MathF.Max(shadowRadius, FootRadius(mesh.Transform));
                        }
                        break;
                    case SpriteRenderer sprite:
                        AddSprite(sprite);
                        break;
                    case ParticleEffect burst:
                        AddParticles(burst, _camRotation);
                        break;
                    case LandscapeRenderer land:
                        Landscape ??= land;
                        break;
                    case Rigidbody:
                        shadow = true;
                        break;
                    case SphereCollider collider:
                        shadowRadius = MathF.Max(shadowRadius, collider.WorldRadius);
                        break;
                }
            }
            if (shadow && figure != FigureView.Hidden) AddShadow(obj.Transform, shadowRadius > 0 ? shadowRadius : FootRadius(obj.Transform));
        }
    }

    private static bool Skipped(FigureView figure, MeshRenderer mesh)
    {
        if (figure is not (FigureView.Hidden or FigureView.Far)) return false;
        int shape = (int)mesh.Shape;
        if ((uint)shape >= (uint)SceneCollector.LitShapes || !MeshLibrary.HasFarCut[shape]) return false;
        return figure == FigureView.Hidden || MeshLibrary.GoneFar[shape];
    }

    /// <summary>
    /// How the figure <paramref name="t"/> belongs to shows, judged once for all its parts: a
    /// figure is a top-level object with a body. Other objects are judged part by part.
    /// </summary>
    private FigureView Figure(Transform t)
    {
        var root = t;
        while (root.Parent is { } p) root = p;
        if (ReferenceEquals(root, _root)) return _rootView;
        _root = root;
        _rootView = root.SceneObject.GetComponent<Rigidbody>() is null
            ? FigureView.None
            : FigureDetail.Judge(_view, _camPosition, _farDistance, root.LocalPosition, root.LocalScale);
        return _rootView;
    }

    /// <summary>Lets go of the frame's camera and of any transform the walk held.</summary>
    public void End()
    {
        _camera = null;
        _poses = null;
        _root = null;
        Array.Clear(_chain);
        Array.Clear(_path);
        _pathCount = 0;
    }

    private static bool HasBodyAbove(Transform t)
    {
        // Starts at the parent, so a rigidbody on the object itself does not suppress its shadow.
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<Rigidbody>() is not null) return true;
        return false;
    }

    private static float FootRadius(Transform t)
    {
        var s = t.LossyScale;
        // Half the larger ground-plane scale, with signs ignored for mirrored objects: scale (2,
        // 1, -3) gives 1.5.
        return 0.5f * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
    }

    /// <summary>Software GL pays for every vertex sent, so what no camera sees is left out.</summary>
    private bool Culled(Vector3 position, Quaternion rotation, Vector3 scale, Renderer r)
    {
        r.BoundsAt(position, rotation, scale, out var centre, out float radius);
        return !_view.Contains(centre, radius);
    }

    /// <summary>
    /// World position, rotation and scale in one walk down from the root, composed the way the
    /// transform's own properties compose them (each of those walks the parents again).
    /// </summary>
    private void WorldPose(Transform t, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        Posed++;
        int n = 0;
        for (var p = t; p is not null; p = p.Parent)
        {
            if (n == _chain.Length)
            {
                // Deeper than any rig: let the transform work it out.
                position = t.Position;
                rotation = t.Rotation;
                scale = t.LossyScale;
                return;
            }
            _chain[n++] = p;
        }
        // A figure's parts come one after another and share most of their parents: start from the
        // deepest parent the last walk already composed (the same steps, so the same bits).
        int common = 0;
        while (common < _pathCount && common < n && ReferenceEquals(_path[common], _chain[n - 1 - common])) common++;
        int depth = common;
        if (depth == 0)
        {
            var root = _chain[n - 1];
            _path[0] = root;
            _pos[0] = root.LocalPosition;
            _rot[0] = root.LocalRotation;
            _scl[0] = root.LocalScale;
            depth = 1;
        }
        position = _pos[depth - 1];
        rotation = _rot[depth - 1];
        scale = _scl[depth - 1];
        for (; depth < n; depth++)
        {
            var c = _chain[n - 1 - depth];
            position += Vector3.Transform(c.LocalPosition * scale, rotation);
            rotation *= c.LocalRotation;
            scale *= c.LocalScale;
            _path[depth] = c;
            _pos[depth] = position;
            _rot[depth] = rotation;
            _scl[depth] = scale;
        }
        _pathCount = n;
    }

    private void AddMesh(MeshRenderer mesh, FigureView figure)
    {
        // The engine's pose pass has the watched parts (a crowd member's body) already.
        Vector3 position, scale;
        Quaternion rotation;
        if (_poses is not null && _poses.TryGet(mesh, out position, out rotation, out scale)) Posed++;
        else WorldPose(mesh.Transform, out position, out rotation, out scale);
        if (Culled(position, rotation, scale, mesh)) return;
        var material = mesh.EffectiveMaterial;
        var color = material?.Color ?? ColorRgba.White;
        var emission = mesh.EffectiveEmission;
        var world = InstanceData.World(position, rotation, scale);
        int shape = (int)mesh.Shape;
        if ((uint)shape >= (uint)SceneCollector.LitShapes) shape = 0;
        // Figures small on screen take the cheap cut: a few pixels tall, they look the same.
        // A figure's parts switch together; a loose part judges by its own distance.
        bool far = figure switch
        {
            FigureView.Far => true,
            FigureView.None => Vector3.DistanceSquared(position, _camPosition) > _farDistance * _farDistance,
            _ => false,
        };
        if (far && MeshLibrary.HasFarCut[shape])
        {
            // Some parts are too small to draw at all that far off.
            if (MeshLibrary.GoneFar[shape]) return;
            shape += SceneCollector.LitShapes;
        }
        _lit[shape].Add(InstanceData.Lit(world, color, emission));
    }

    private void AddSprite(SpriteRenderer sprite)
    {
        WorldPose(sprite.Transform, out var position, out var rotation, out var scale);
        if (Culled(position, rotation, scale, sprite)) return;
        if (sprite.Shape == SpriteShape.Badge)
        {
            float size = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var offset = sprite.BadgeOffset;
            if (offset != Vector2.Zero)
                position += Vector3.Transform(new Vector3(offset.X, offset.Y, 0f), _camRotation);
            // A little towards the camera, so the cloth or head it hangs by does not cut through it.
            var toCamera = _camPosition - position;
            float distance = toCamera.Length();
            if (distance > 1e-3f) position += toCamera * (MathF.Min(size * 0.45f, distance * 0.5f) / distance);
            var facing = InstanceData.World(position, _camRotation * FaceCamera, new Vector3(size));
            Air.Add(InstanceData.Badge(facing, sprite.Color, sprite.Symbol));
            return;
        }
        var world = InstanceData.World(position + new Vector3(0, SceneCollector.SpriteLift, 0), rotation, scale);
        var (cut, inner) = sprite.Shape switch
        {
            SpriteShape.Disc => (FlatCut.Disc, 0f),
            SpriteShape.Ring => (FlatCut.Disc, Math.Clamp(sprite.RingInner, 0f, 0.99f)),
            _ => (FlatCut.Square, 0f),
        };
        Ground.Add(InstanceData.Flat(world, sprite.Color, cut, inner));
    }

    private void AddShadow(Transform t, float radius)
    {
        var p = t.Position;
        float h = SceneCollector.ShadowHeight;
        // The factor 1.2 is half of the 2.4 used for the width below, so the test covers the
        // shadow as drawn. Change both together.
        if (!_view.Contains(new Vector3(p.X, h, p.Z), radius * 1.2f)) return;
        // Fades as the body rises off the ground.
        float fade = Math.Clamp(1f - p.Y * 0.25f, 0.2f, 1f);
        float d = radius * 2.4f;
        var world = InstanceData.World(new Vector3(p.X, h, p.Z), Quaternion.Identity, new Vector3(d, 1f, d));
        var shade = SceneCollector.ShadowColor;
        Ground.Add(InstanceData.Flat(world, shade.WithAlpha(shade.A * fade), FlatCut.SoftDisc, 0f));
    }

    /// <summary>
    /// Tips a flat shape's up axis (+Y) onto -Z. In the product with the camera's rotation this
    /// turn applies first, so particles stand parallel to the view plane.
    /// </summary>
    private static readonly Quaternion FaceCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

    private void AddParticles(ParticleEffect burst, Quaternion camRotation)
    {
        float life = MathF.Max(burst.Lifetime, 1e-3f);
        float age = burst.Age;
        if (age >= life) return;
        float t = age / life;
        var origin = burst.Transform.Position;
        float reach = burst.Speed * age + 0.5f * MathF.Abs(burst.Gravity) * age * age + burst.Size * 3f;
        if (!_view.Contains(origin, reach)) return;
        var facing = camRotation * FaceCamera;
        var look = ParticleLooks.At(burst.Look, burst.StartColor, t);
        var right = Vector3.Transform(Vector3.UnitX, camRotation);
        var up = Vector3.Transform(Vector3.UnitY, camRotation);
        for (int i = 0; i < burst.Count; i++)
        {
            var v0 = ParticleMotion.Velocity(burst.Seed, i, burst.Speed);
            var p = origin + v0 * age + new Vector3(0, -0.5f * burst.Gravity * age * age, 0);
            // Every particle its own size, so a burst is not a ring of twins.
            float size = burst.Size * look.Size * ParticleMotion.SizeJitter(burst.Seed, i);
            Matrix4x4 world;
            if (burst.Look == ParticleLook.Spark)
            {
                // Drawn along its flight as the camera sees it.
                var v = v0 + new Vector3(0, -burst.Gravity * age, 0);
                float sx = Vector3.Dot(v, right), sy = Vector3.Dot(v, up);
                float stretch = 1f + MathF.Min(4f, MathF.Sqrt(sx * sx + sy * sy) * 0.35f);
                var along = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.Atan2(sy, sx));
                world = InstanceData.World(p, facing * along, new Vector3(size * stretch, size, size));
            }
            else world = InstanceData.World(p, facing, new Vector3(size));
            Air.Add(InstanceData.Flat(world, look.Color, FlatCut.SoftDisc, look.Core));
        }
    }
}
