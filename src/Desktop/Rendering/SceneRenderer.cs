using System.Numerics;
using Raylib_cs;
using Swarmhold.Desktop.Rendering.Landscape;
using Swarmhold.Desktop.Rendering.Meshes;
using Swarmhold.Platform.Core;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.Rendering;
using Camera = Swarmhold.Platform.Rendering.Camera;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// Draws every active renderer of the scene through the main camera: the landscape's chunks in
/// view, lit shapes instanced by shape (near and far cuts), then the sky where nothing else
/// drew, then flat ground shapes and blob shadows, then particles and badges. One instanced call
/// per mesh.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly SceneShaders _shaders;
    private readonly Mesh[] _litMeshes = new Mesh[SceneCollector.LitBatches];
    private readonly Mesh _groundQuad;
    private readonly Mesh _airQuad;
    private readonly SkyDome _sky;
    private readonly LandscapeMeshes _landscape = new();

    public SceneRenderer()
    {
        _shaders = new SceneShaders();
        for (int i = 0; i < SceneCollector.LitShapes; i++)
        {
            var shape = (MeshShape)i;
            var near = MeshLibrary.Build(shape) ?? ShapeMeshes.Box();
            _litMeshes[i] = near.Upload();
            var far = MeshLibrary.Build(shape, far: true);
            // A part gone far off is never drawn there; its slot keeps the near mesh.
            _litMeshes[SceneCollector.LitShapes + i] = far is null || far.TriangleCount == 0 ? _litMeshes[i] : far.Upload();
        }
        _groundQuad = ShapeMeshes.Quad().Upload();
        _airQuad = ShapeMeshes.Quad().Upload();
        _sky = new SkyDome();
    }

    public SceneShaders Shaders => _shaders;

    /// <summary>
    /// Hands the batches to the rasteriser as they are sent, a few thousand triangles at a time.
    /// Software GL shades vertices on the calling thread and fills pixels on its own threads only
    /// once the frame is flushed, so this lets the pixels of some meshes be filled while the next
    /// are sent; every hand-over wakes the rasteriser's threads, so small batches wait for more.
    /// A GPU gains nothing.
    /// </summary>
    public bool FlushEachBatch { get; set; }

    private readonly FlushPacer _pacer = new();

    /// <summary>Hands what was sent to the rasteriser when enough has gathered, or when <paramref name="now"/>.</summary>
    private void Flush(int triangles, bool now = false)
    {
        if (FlushEachBatch && _pacer.Sent(triangles, now)) GlRenderer.Flush();
    }

    /// <summary>Drawn inside the camera pass after the scene (the debug overlay's lines).</summary>
    public Action<Engine>? InCamera { get; set; }

    /// <summary>The instances of the last frame.</summary>
    public SceneCollector Collector { get; } = new();

    /// <summary>Triangles the last frame sent, landscape and sky included.</summary>
    public int Triangles { get; private set; }

    public Mesh LitMesh(int batch) => _litMeshes[batch];
    public Mesh GroundMesh => _groundQuad;
    public Mesh AirMesh => _airQuad;
    internal LandscapeMeshes Landscape => _landscape;
    internal SkyDome Sky => _sky;

    /// <summary>Clears to the sky colour and draws the scene; false when there is no main camera.</summary>
    public bool Draw(Engine engine)
    {
        Gather(engine);
        return DrawGathered(engine);
    }

    private Engine? _gatheredEngine;
    private int _gatheredFrame = -1;

    /// <summary>Whether the batches hold this engine's state as it is now.</summary>
    public bool HasGathered(Engine engine) => ReferenceEquals(engine, _gatheredEngine) && engine.Time.FrameCount == _gatheredFrame;

    /// <summary>Gathers the instances of the engine's current state; false when there is no main camera.</summary>
    public bool Gather(Engine engine, bool parallel = true)
    {
        _gatheredEngine = engine;
        _gatheredFrame = engine.Time.FrameCount;
        var cam = engine.MainCamera;
        if (cam is null) return false;
        Collector.Collect(engine, cam, parallel);
        _landscape.Use(Collector.Landscape);
        return true;
    }

    /// <summary>Clears to the sky colour and draws what <see cref="Gather"/> collected, through the main camera.</summary>
    public bool DrawGathered(Engine engine)
    {
        var cam = engine.MainCamera;
        if (cam is null)
        {
            Raylib.ClearBackground(Color.Black);
            return false;
        }
        Raylib.ClearBackground(Colors.From(cam.Background));
        Rlgl.SetClipPlanes(MathF.Max(0.05f, cam.NearClip), MathF.Max(cam.NearClip + 1f, cam.FarClip));
        Raylib.BeginMode3D(ToRaylib(cam));
        _shaders.SetViewer(cam.Transform.Position);
        DrawBatches(new ViewVolume(cam), cam.Transform.Position, SeesSky(cam));
        InCamera?.Invoke(engine);
        Raylib.EndMode3D();
        return true;
    }

    /// <summary>
    /// Whether any of the view looks above the sea's far edge. A play camera looks down too
    /// steeply to see the sky, and the dome would only cost its depth tests there.
    /// </summary>
    public static bool SeesSky(Camera cam)
    {
        var t = cam.Transform;
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * QuatMath.Deg2Rad);
        float tanX = tanY * cam.Aspect;
        // The view's top corners are the rays nearest the horizon.
        float y = (t.Forward.Y + MathF.Abs(t.Up.Y) * tanY) / MathF.Sqrt(1f + tanY * tanY + tanX * tanX);
        return y > -0.045f;
    }

    public void DrawBatches(in ViewVolume view, Vector3 eye, bool sky = true)
    {
        Triangles = 0;
        var c = Collector;
        for (int i = 0; i < _litMeshes.Length; i++) Draw(c.Lit[i], _litMeshes[i], _shaders.LitMaterial);
        // The landscape fills most of the screen: its pixels go to the rasteriser in one piece.
        Flush(0, now: true);
        int land = _landscape.Draw(view, _shaders.StillMaterial);
        Triangles += land;
        Flush(land, now: true);
        if (_landscape.HasLand && sky)
        {
            _sky.Draw(eye);
            Triangles += _sky.TriangleCount;
        }
        // Flat shapes blend over the ground and each other without hiding what comes later.
        Rlgl.DisableDepthMask();
        Draw(c.Ground, _groundQuad, _shaders.FlatMaterial);
        Draw(c.Air, _airQuad, _shaders.FlatMaterial);
        Flush(0, now: true);
        Rlgl.EnableDepthMask();
    }

    private void Draw(InstanceBatch batch, Mesh mesh, Raylib_cs.Material material)
    {
        if (batch.Count == 0) return;
        batch.Draw(mesh, material);
        int triangles = batch.Count * mesh.TriangleCount;
        Triangles += triangles;
        Flush(triangles);
    }

    public static Camera3D ToRaylib(Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position + cam.ShakeOffset;
        return new Camera3D
        {
            Position = InstanceData.ToRaylib(pos),
            Target = InstanceData.ToRaylib(pos + t.Forward),
            Up = InstanceData.ToRaylib(t.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public void Dispose()
    {
        Collector.Dispose();
        _landscape.Dispose();
        _sky.Dispose();
        _shaders.Dispose();
    }
}

/// <summary>
/// When to hand what was sent to a software rasteriser: once a few thousand triangles have
/// gathered, and at the ends of the frame's groups (figures, landscape, flat shapes).
/// </summary>
internal sealed class FlushPacer
{
    /// <summary>Triangles worth a hand-over of their own.</summary>
    public const int Triangles = 4000;

    private int _waiting;

    /// <summary>Counts triangles just sent; true when they, and those before, should go now.</summary>
    public bool Sent(int triangles, bool groupEnds = false)
    {
        _waiting += triangles;
        if (_waiting == 0 || (_waiting < Triangles && !groupEnds)) return false;
        _waiting = 0;
        return true;
    }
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

    /// <summary>Each particle's size against its burst's, 0.7 to 1.3, the same every frame.</summary>
    public static float SizeJitter(int seed, int index) =>
        0.7f + 0.6f * (Hash((uint)seed * 2654435761u + (uint)index * 40503u + 17u) & 0xFFFF) / 65535f;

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
