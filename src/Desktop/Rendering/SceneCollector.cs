using System.Numerics;
using Swarmhold.Platform;
using Camera = Swarmhold.Platform.Camera;
using Transform = Swarmhold.Platform.Transform;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// Walks the scene once per frame and sorts what it draws into instance batches: lit shapes by
/// shape, flat ground shapes with blob shadows, and particles. Needs no window.
/// </summary>
internal sealed class SceneCollector
{
    public const int LitShapes = 7;
    public const float ShadowHeight = 0.02f;
    public const float SpriteLift = 0.01f;
    public static readonly ColorRgba ShadowColor = new(0f, 0f, 0f, 0.42f);

    private readonly InstanceBatch[] _lit = new InstanceBatch[LitShapes];
    private readonly Transform[] _chain = new Transform[32];
    private ViewVolume _view;

    public SceneCollector()
    {
        for (int i = 0; i < _lit.Length; i++) _lit[i] = new InstanceBatch();
    }

    /// <summary>One batch per <see cref="MeshShape"/>, indexed by the shape.</summary>
    public IReadOnlyList<InstanceBatch> Lit => _lit;
    /// <summary>Ground sprites and blob shadows.</summary>
    public InstanceBatch Ground { get; } = new();
    /// <summary>Particles, facing the camera.</summary>
    public InstanceBatch Air { get; } = new();

    public void Collect(Engine engine, Camera cam)
    {
        for (int i = 0; i < _lit.Length; i++) _lit[i].Clear();
        Ground.Clear();
        Air.Clear();
        var camRotation = cam.Transform.Rotation;
        // The frustum once per frame, not once per renderer.
        _view = new ViewVolume(cam);
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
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
                        AddParticles(burst, cam, camRotation);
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
        int depth = n;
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
        // Keeps no object alive past its frame.
        Array.Clear(_chain, 0, depth);
    }

    private void AddMesh(MeshRenderer mesh)
    {
        WorldPose(mesh.Transform, out var position, out var rotation, out var scale);
        if (Culled(position, rotation, scale, mesh)) return;
        var material = mesh.EffectiveMaterial;
        var color = material?.Color ?? ColorRgba.White;
        var emission = material?.EmissionColor ?? ColorRgba.Black;
        var world = InstanceData.World(position, rotation, scale);
        int shape = (int)mesh.Shape;
        if ((uint)shape >= (uint)_lit.Length) shape = 0;
        _lit[shape].Add(InstanceData.Lit(world, color, emission));
    }

    private void AddSprite(SpriteRenderer sprite)
    {
        WorldPose(sprite.Transform, out var position, out var rotation, out var scale);
        if (Culled(position, rotation, scale, sprite)) return;
        var world = InstanceData.World(position + new Vector3(0, SpriteLift, 0), rotation, scale);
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
        if (!_view.Contains(new Vector3(p.X, ShadowHeight, p.Z), radius * 1.2f)) return;
        // Fades as the body rises off the ground.
        float fade = Math.Clamp(1f - p.Y * 0.25f, 0.2f, 1f);
        float d = radius * 2.4f;
        var world = InstanceData.World(new Vector3(p.X, ShadowHeight, p.Z), Quaternion.Identity, new Vector3(d, 1f, d));
        Ground.Add(InstanceData.Flat(world, ShadowColor.WithAlpha(ShadowColor.A * fade), FlatCut.SoftDisc, 0f));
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
