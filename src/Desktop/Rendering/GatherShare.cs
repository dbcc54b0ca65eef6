using System.Numerics;
using Swarmhold.Platform;
using Camera = Swarmhold.Platform.Camera;
using Transform = Swarmhold.Platform.Transform;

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
    private ViewVolume _view;
    private Camera? _camera;
    private Quaternion _camRotation;

    public GatherShare(InstanceBatch[] lit, InstanceBatch ground, InstanceBatch air)
    {
        _lit = lit;
        Ground = ground;
        Air = air;
    }

    public static GatherShare Own()
    {
        var lit = new InstanceBatch[SceneCollector.LitShapes];
        for (int i = 0; i < lit.Length; i++) lit[i] = new InstanceBatch();
        return new GatherShare(lit, new InstanceBatch(), new InstanceBatch());
    }

    public InstanceBatch[] Lit => _lit;
    public InstanceBatch Ground { get; }
    public InstanceBatch Air { get; }

    /// <summary>Empties the batches and takes this frame's camera.</summary>
    public void Begin(Camera cam, in ViewVolume view)
    {
        for (int i = 0; i < _lit.Length; i++) _lit[i].Clear();
        Ground.Clear();
        Air.Clear();
        _camera = cam;
        _camRotation = cam.Transform.Rotation;
        _view = view;
    }

    /// <summary>Objects [start, end) of the list.</summary>
    public void Walk(IReadOnlyList<SceneObject> objects, int start, int end)
    {
        var cam = _camera!;
        for (int i = start; i < end; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy) continue;
            var comps = obj.Components;
            bool shadow = false;
            float shadowRadius = 0f;
            for (int k = 0; k < comps.Count; k++)
            {
                switch (comps[k])
                {
                    case MeshRenderer mesh:
                        AddMesh(mesh);
                        // A part of a body that already casts one (it has a rigidbody) adds no second shadow.
                        if (mesh.CastsShadow && !HasBodyAbove(obj.Transform))
                        {
                            shadow = true;
                            shadowRadius = MathF.Max(shadowRadius, FootRadius(mesh.Transform));
                        }
                        break;
                    case SpriteRenderer sprite:
                        AddSprite(sprite);
                        break;
                    case ParticleEffect burst:
                        AddParticles(burst, cam, _camRotation);
                        break;
                    case Rigidbody:
                        shadow = true;
                        break;
                    case SphereCollider collider:
                        shadowRadius = MathF.Max(shadowRadius, collider.WorldRadius);
                        break;
                }
            }
            if (shadow) AddShadow(obj.Transform, shadowRadius > 0 ? shadowRadius : FootRadius(obj.Transform));
        }
    }

    /// <summary>Lets go of the frame's camera and of any transform the walk held.</summary>
    public void End()
    {
        _camera = null;
        Array.Clear(_chain);
    }

    private static bool HasBodyAbove(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<Rigidbody>() is not null) return true;
        return false;
    }

    private static float FootRadius(Transform t)
    {
        var s = t.LossyScale;
        return 0.5f * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
    }

    /// <summary>Software GL pays for every vertex sent, so what no camera sees is left out.</summary>
    private bool Culled(Vector3 position, Quaternion rotation, Vector3 scale, Renderer r)
    {
        var centre = position + Vector3.Transform(r.BoundsCentre * scale, rotation);
        float radius = r.BoundsRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return !_view.Contains(centre, radius);
    }

    /// <summary>
    /// World position, rotation and scale in one walk down from the root, composed the way the
    /// transform's own properties compose them (each of those walks the parents again).
    /// </summary>
    private void WorldPose(Transform t, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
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
        var root = _chain[--n];
        position = root.LocalPosition;
        rotation = root.LocalRotation;
        scale = root.LocalScale;
        while (n > 0)
        {
            var c = _chain[--n];
            position += Vector3.Transform(c.LocalPosition * scale, rotation);
            rotation *= c.LocalRotation;
            scale *= c.LocalScale;
        }
    }

    private void AddMesh(MeshRenderer mesh)
    {
        WorldPose(mesh.Transform, out var position, out var rotation, out var scale);
        if (Culled(position, rotation, scale, mesh)) return;
        var material = mesh.EffectiveMaterial;
        var color = material?.Color ?? ColorRgba.White;
        var emission = mesh.EffectiveEmission;
        var world = InstanceData.World(position, rotation, scale);
        int shape = (int)mesh.Shape;
        if ((uint)shape >= (uint)_lit.Length) shape = 0;
        _lit[shape].Add(InstanceData.Lit(world, color, emission));
    }

    private void AddSprite(SpriteRenderer sprite)
    {
        WorldPose(sprite.Transform, out var position, out var rotation, out var scale);
        if (Culled(position, rotation, scale, sprite)) return;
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
        if (!_view.Contains(new Vector3(p.X, h, p.Z), radius * 1.2f)) return;
        // Fades as the body rises off the ground.
        float fade = Math.Clamp(1f - p.Y * 0.25f, 0.2f, 1f);
        float d = radius * 2.4f;
        var world = InstanceData.World(new Vector3(p.X, h, p.Z), Quaternion.Identity, new Vector3(d, 1f, d));
        var shade = SceneCollector.ShadowColor;
        Ground.Add(InstanceData.Flat(world, shade.WithAlpha(shade.A * fade), FlatCut.SoftDisc, 0f));
    }

    private static readonly Quaternion FaceCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

    private void AddParticles(ParticleEffect burst, Camera cam, Quaternion camRotation)
    {
        float life = MathF.Max(burst.Lifetime, 1e-3f);
        float age = burst.Age;
        if (age >= life) return;
        float t = age / life;
        var origin = burst.Transform.Position;
        float reach = burst.Speed * age + 0.5f * MathF.Abs(burst.Gravity) * age * age + burst.Size;
        if (!_view.Contains(origin, reach)) return;
        var facing = camRotation * FaceCamera;
        var start = burst.StartColor;
        var color = start.WithAlpha(start.A * (1f - t));
        float size = burst.Size * (1f - 0.5f * t);
        for (int i = 0; i < burst.Count; i++)
        {
            var v = ParticleMotion.Velocity(burst.Seed, i, burst.Speed);
            var p = origin + v * age + new Vector3(0, -0.5f * burst.Gravity * age * age, 0);
            var world = InstanceData.World(p, facing, new Vector3(size));
            Air.Add(InstanceData.Flat(world, color, FlatCut.SoftDisc, 0f));
        }
    }
}
