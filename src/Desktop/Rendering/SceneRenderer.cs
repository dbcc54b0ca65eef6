using System.Numerics;
using Raylib_cs;
using Swarmhold.Platform;
using Camera = Swarmhold.Platform.Camera;
using Transform = Swarmhold.Platform.Transform;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// Draws every active renderer of the scene through the main camera: lit shapes instanced by
/// shape, then flat ground shapes and blob shadows, then particles. One instanced call per mesh.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const float ShadowHeight = 0.02f;
    private const float SpriteLift = 0.01f;
    private static readonly ColorRgba ShadowColor = new(0f, 0f, 0f, 0.35f);

    private readonly SceneShaders _shaders;
    private readonly InstanceBatch[] _lit = new InstanceBatch[7];
    private readonly InstanceBatch _ground;
    private readonly InstanceBatch _air;

    public SceneRenderer()
    {
        _shaders = new SceneShaders();
        _lit[(int)MeshShape.Box] = new InstanceBatch(ShapeMeshes.Box().Upload());
        _lit[(int)MeshShape.Sphere] = new InstanceBatch(ShapeMeshes.Sphere().Upload());
        _lit[(int)MeshShape.Cylinder] = new InstanceBatch(ShapeMeshes.Cylinder().Upload());
        _lit[(int)MeshShape.Capsule] = new InstanceBatch(ShapeMeshes.Capsule().Upload());
        _lit[(int)MeshShape.Cone] = new InstanceBatch(ShapeMeshes.Cone().Upload());
        _lit[(int)MeshShape.Disc] = new InstanceBatch(ShapeMeshes.Disc().Upload());
        _lit[(int)MeshShape.Ring] = new InstanceBatch(ShapeMeshes.Ring().Upload());
        _ground = new InstanceBatch(ShapeMeshes.Quad().Upload());
        _air = new InstanceBatch(ShapeMeshes.Quad().Upload());
    }

    public SceneShaders Shaders => _shaders;

    /// <summary>Instances gathered by the last <see cref="Collect"/>, for the bare-loop comparison.</summary>
    public IReadOnlyList<InstanceBatch> LitBatches => _lit;
    public InstanceBatch GroundBatch => _ground;
    public InstanceBatch AirBatch => _air;

    public int InstanceCount
    {
        get
        {
            int n = _ground.Count + _air.Count;
            for (int i = 0; i < _lit.Length; i++) n += _lit[i].Count;
            return n;
        }
    }

    /// <summary>Clears to the sky colour and draws the scene; false when there is no main camera.</summary>
    public bool Draw(Engine engine)
    {
        var cam = engine.MainCamera;
        if (cam is null)
        {
            Raylib.ClearBackground(Color.Black);
            return false;
        }
        Raylib.ClearBackground(Colors.From(cam.Background));
        Collect(engine, cam);
        Rlgl.SetClipPlanes(MathF.Max(0.05f, cam.NearClip), MathF.Max(cam.NearClip + 1f, cam.FarClip));
        Raylib.BeginMode3D(ToRaylib(cam));
        DrawBatches();
        Raylib.EndMode3D();
        return true;
    }

    public void DrawBatches()
    {
        for (int i = 0; i < _lit.Length; i++) _lit[i].Draw(_shaders.LitMaterial);
        Rlgl.DisableDepthMask();
        _ground.Draw(_shaders.FlatMaterial);
        _air.Draw(_shaders.FlatMaterial);
        Rlgl.EnableDepthMask();
    }

    public static Camera3D ToRaylib(Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        return new Camera3D
        {
            Position = InstanceData.ToRaylib(pos),
            Target = InstanceData.ToRaylib(pos + t.Forward),
            Up = InstanceData.ToRaylib(t.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public void Collect(Engine engine, Camera cam)
    {
        for (int i = 0; i < _lit.Length; i++) _lit[i].Clear();
        _ground.Clear();
        _air.Clear();
        var camRotation = cam.Transform.Rotation;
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
                        AddParticles(burst, camRotation);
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

    private void AddMesh(MeshRenderer mesh)
    {
        var material = mesh.EffectiveMaterial;
        var color = material?.Color ?? ColorRgba.White;
        var emission = material?.EmissionColor ?? ColorRgba.Black;
        var t = mesh.Transform;
        var world = InstanceData.World(t.Position, t.Rotation, t.LossyScale);
        int shape = (int)mesh.Shape;
        if ((uint)shape >= (uint)_lit.Length) shape = 0;
        _lit[shape].Add(InstanceData.Lit(world, color, emission));
    }

    private void AddSprite(SpriteRenderer sprite)
    {
        var t = sprite.Transform;
        var world = InstanceData.World(t.Position + new Vector3(0, SpriteLift, 0), t.Rotation, t.LossyScale);
        var (cut, inner) = sprite.Shape switch
        {
            SpriteShape.Disc => (FlatCut.Disc, 0f),
            SpriteShape.Ring => (FlatCut.Disc, Math.Clamp(sprite.RingInner, 0f, 0.99f)),
            _ => (FlatCut.Square, 0f),
        };
        _ground.Add(InstanceData.Flat(world, sprite.Color, cut, inner));
    }

    private void AddShadow(Transform t, float radius)
    {
        var p = t.Position;
        // Fades as the body rises off the ground.
        float fade = Math.Clamp(1f - p.Y * 0.25f, 0.2f, 1f);
        float d = radius * 2.4f;
        var world = InstanceData.World(new Vector3(p.X, ShadowHeight, p.Z), Quaternion.Identity, new Vector3(d, 1f, d));
        _ground.Add(InstanceData.Flat(world, ShadowColor.WithAlpha(ShadowColor.A * fade), FlatCut.SoftDisc, 0f));
    }

    private static readonly Quaternion FaceCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

    private void AddParticles(ParticleEffect burst, Quaternion camRotation)
    {
        float life = MathF.Max(burst.Lifetime, 1e-3f);
        float age = burst.Age;
        if (age >= life) return;
        float t = age / life;
        var origin = burst.Transform.Position;
        var facing = camRotation * FaceCamera;
        var start = burst.StartColor;
        var color = start.WithAlpha(start.A * (1f - t));
        float size = burst.Size * (1f - 0.5f * t);
        for (int i = 0; i < burst.Count; i++)
        {
            var v = ParticleMotion.Velocity(burst.Seed, i, burst.Speed);
            var p = origin + v * age + new Vector3(0, -0.5f * burst.Gravity * age * age, 0);
            var world = InstanceData.World(p, facing, new Vector3(size));
            _air.Add(InstanceData.Flat(world, color, FlatCut.SoftDisc, 0f));
        }
    }

    public void Dispose() => _shaders.Dispose();
}

/// <summary>Per-particle launch velocity from the burst's seed: the same burst looks the same every frame.</summary>
internal static class ParticleMotion
{
    public static Vector3 Velocity(int seed, int index, float speed)
    {
        uint h = Hash((uint)seed * 747796405u + (uint)index * 2891336453u);
        float u = (h & 0xFFFF) / 65535f;
        float w = (h >> 16) / 65535f;
        uint h2 = Hash(h);
        float s = 0.55f + 0.45f * ((h2 & 0xFFFF) / 65535f);
        float yaw = u * MathF.Tau;
        // Mostly outwards and upwards, like debris.
        float up = 0.2f + 0.8f * w;
        float flat = MathF.Sqrt(1f - up * up);
        return new Vector3(MathF.Cos(yaw) * flat, up, MathF.Sin(yaw) * flat) * (speed * s);
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d;
        x ^= x >> 15; x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }
}

internal static class Colors
{
    public static Color From(ColorRgba c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public static ColorRgba Scale(ColorRgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
