using System.Numerics;
using Raylib_cs;
using Swarmhold.Desktop.Rendering;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Editor;

/// <summary>
/// The editor's view of the ground: straight down or tilted, looking toward +z as the game's
/// camera does, panned and zoomed about a point on the ground. Works in the game's coordinates;
/// raylib gets them flipped, as the scene renderer hands them over.
/// </summary>
internal sealed class EditorCamera
{
    public const float FieldOfView = 45f;
    private const float TiltedPitch = 58f;
    private const float MinDistance = 4f;
    private const float MaxDistance = 900f;

    public Vector2 Target { get; set; }
    public float Distance { get; set; } = 60f;
    public bool TopDown { get; set; } = true;

    private float Pitch => (TopDown ? 90f : TiltedPitch) * MathF.PI / 180f;

    public Vector3 Forward => new(0f, -MathF.Sin(Pitch), MathF.Cos(Pitch));
    public Vector3 Up => new(0f, MathF.Cos(Pitch), MathF.Sin(Pitch));
    public Vector3 Position => new Vector3(Target.X, 0f, Target.Y) - Forward * Distance;

    public Camera3D ToRaylib() => new()
    {
        Position = InstanceData.ToRaylib(Position),
        Target = InstanceData.ToRaylib(Position + Forward),
        Up = InstanceData.ToRaylib(Up),
        FovY = FieldOfView,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>Puts a scene's camera where this view is, so the scene renderer draws what the editor shows.</summary>
    public void Apply(Platform.Camera camera)
    {
        camera.Transform.Position = Position;
        camera.Transform.Rotation = QuatMath.LookRotation(Forward, Up);
        camera.FieldOfView = FieldOfView;
        camera.NearClip = 0.3f;
        camera.FarClip = Distance * 4f + 200f;
    }

    /// <summary>The ground point under a window pixel (raylib's, top-left origin); none above the horizon.</summary>
    public Vector2? GroundAt(Vector2 pixel)
    {
        var ray = Raylib.GetScreenToWorldRay(pixel, ToRaylib());
        if (ray.Direction.Y > -1e-4f) return null;
        float t = -ray.Position.Y / ray.Direction.Y;
        var hit = ray.Position + ray.Direction * t;
        return new Vector2(hit.X, -hit.Z);
    }

    /// <summary>The window pixel of a point of the game's world.</summary>
    public Vector2 ScreenOf(Vector3 world) => Raylib.GetWorldToScreen(InstanceData.ToRaylib(world), ToRaylib());

    /// <summary>World units a pixel spans at the target, for pick tolerances and pans.</summary>
    public float UnitsPerPixel(float screenHeight) => 2f * Distance * MathF.Tan(FieldOfView * MathF.PI / 360f) / MathF.Max(1f, screenHeight);

    /// <summary>Frames the ground in the part of the window left of <paramref name="panelWidth"/>.</summary>
    public void Fit(Vector2 ground, Vector2 screen, float panelWidth)
    {
        float free = MathF.Max(100f, screen.X - panelWidth);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = free / MathF.Max(1f, screen.Y);
        // Some room round the edge for the walls' grips.
        float byDepth = ground.Y * 0.6f / tan;
        float byWidth = ground.X * 0.6f / (tan * aspect);
        Distance = Math.Clamp(MathF.Max(byDepth, byWidth), MinDistance, MaxDistance);
        // The free part's middle, not the window's, sits over the ground's centre.
        Target = new Vector2(panelWidth * 0.5f * UnitsPerPixel(screen.Y), TopDown ? 0f : -ground.Y * 0.08f);
    }

    /// <summary>Zooms by wheel steps, keeping the ground point under the pointer where it is.</summary>
    public void Zoom(float steps, Vector2 pixel)
    {
        var before = GroundAt(pixel);
        Distance = Math.Clamp(Distance * MathF.Pow(0.88f, steps), MinDistance, MaxDistance);
        if (before is { } b && GroundAt(pixel) is { } a) Target += b - a;
    }

    /// <summary>Drags the ground: the point under the pointer follows it.</summary>
    public void Pan(Vector2 fromPixel, Vector2 toPixel)
    {
        if (GroundAt(fromPixel) is { } a && GroundAt(toPixel) is { } b) Target += a - b;
    }
}
