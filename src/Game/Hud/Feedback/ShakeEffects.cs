namespace Swarmhold.Game.Hud.Feedback;

/// <summary>
/// A base under fire shakes; a base that falls shakes the camera, harder the nearer it is. Both
/// come from a trauma value that decays, with the offset growing with its square and following
/// smooth noise. The camera's offset is only where the scene is drawn; the follower's own
/// position is untouched. "Reduce motion" stops both.
/// </summary>
public sealed class ShakeEffects : LevelListenerComponent
{
    public const int MAX_BASES = 8;
    internal const float BASE_TRAUMA_PER_HIT = 0.32f;
    private const float BASE_DECAY = 2.6f;
    private const float BASE_AMPLITUDE = 0.2f;
    private const float BASE_FREQUENCY = 22f;
    internal const float CAMERA_TRAUMA_PLAYER_BASE = 1f;
    internal const float CAMERA_TRAUMA_NEAR = 0.8f;
    private const float CAMERA_DECAY = 1.5f;
    private const float CAMERA_AMPLITUDE = 0.75f;
    private const float CAMERA_FREQUENCY = 14f;
    // Falls within this of the camera's ground point shake fully; past FAR only a quarter.
    private const float NEAR = 25f;
    private const float FAR = 70f;

    private readonly Base?[] _bases = new Base?[MAX_BASES];
    private readonly Transform?[] _buildings = new Transform?[MAX_BASES];
    private readonly float[] _baseTrauma = new float[MAX_BASES];
    private float _cameraTrauma;
    private float _time;

    public float CameraTrauma => _cameraTrauma;

    public float GetBaseTrauma(Base b)
    {
        int i = Array.IndexOf(_bases, b);
        return i >= 0 ? _baseTrauma[i] : 0f;
    }

    public override void OnHappening(in Happening h)
    {
        if (h.Base is not { } b) return;
        if (h.Kind == HappeningKind.BaseHit)
        {
            int i = Slot(b);
            if (i >= 0) _baseTrauma[i] = MathF.Min(1f, _baseTrauma[i] + BASE_TRAUMA_PER_HIT);
        }
        else if (h.Kind == HappeningKind.BaseFell)
        {
            float trauma = b.IsPlayerBase() ? CAMERA_TRAUMA_PLAYER_BASE : CAMERA_TRAUMA_NEAR * Nearness(h.At);
            _cameraTrauma = MathF.Min(1f, MathF.Max(_cameraTrauma, trauma));
        }
    }

    /// <summary>1 for a fall near the middle of the view, down to a quarter far from it.</summary>
    private float Nearness(Vec3 at)
    {
        var camera = Engine.MainCamera;
        if (camera is null) return 1f;
        var t = camera.Transform;
        var forward = t.Forward;
        // Where the view's centre meets the ground.
        var eye = t.Position;
        var ground = forward.Y < -0.05f ? eye + forward * (-eye.Y / forward.Y) : eye;
        float d = Vec2.Distance(new Vec2(ground.X, ground.Z), new Vec2(at.X, at.Z));
        float f = Math.Clamp((d - NEAR) / (FAR - NEAR), 0f, 1f);
        return 1f - 0.75f * f;
    }

    private int Slot(Base b)
    {
        int free = -1;
        for (int i = 0; i < MAX_BASES; i++)
        {
            if (ReferenceEquals(_bases[i], b)) return i;
            if (free < 0 && _bases[i] is null) free = i;
        }
        if (free < 0) return -1;
        _bases[free] = b;
        // The buildings only: the base's ring, bar and trigger stay where they are.
        _buildings[free] = b._baseMeshes.Count > 0 ? b._baseMeshes[0].Mesh?.Transform.Parent : null;
        return free;
    }

    protected override void OnLateFrame()
    {
        float dt = Engine.Time.DeltaTime;
        _time += dt;
        bool still = Engine.Settings.Current.ReduceMotion;
        for (int i = 0; i < MAX_BASES; i++)
        {
            var buildings = _buildings[i];
            if (buildings is null) continue;
            _baseTrauma[i] = MathF.Max(0f, _baseTrauma[i] - BASE_DECAY * dt);
            float amount = still ? 0f : BASE_AMPLITUDE * _baseTrauma[i] * _baseTrauma[i];
            var n = Noise(i * 17.3f, BASE_FREQUENCY);
            buildings.LocalPosition = new Vec3(n.X * amount, 0f, n.Y * amount);
        }

        _cameraTrauma = MathF.Max(0f, _cameraTrauma - CAMERA_DECAY * dt);
        var camera = Engine.MainCamera;
        if (camera is null) return;
        float shake = still ? 0f : CAMERA_AMPLITUDE * _cameraTrauma * _cameraTrauma;
        if (shake <= 0f)
        {
            camera.ShakeOffset = Vec3.Zero;
            return;
        }
        var c = Noise(101.7f, CAMERA_FREQUENCY);
        var t = camera.Transform;
        camera.ShakeOffset = (t.Right * c.X + t.Up * c.Y) * shake;
    }

    /// <summary>Smooth noise in -1..1 on two axes, moving at <paramref name="frequency"/> per second.</summary>
    private Vec2 Noise(float seed, float frequency)
    {
        float x = _time * frequency;
        return new Vec2(Perlin.Noise(x, seed) * 2f - 1f, Perlin.Noise(seed, x + 57.1f) * 2f - 1f);
    }

    protected override void OnRemoved()
    {
        base.OnRemoved();
        if (Engine.MainCamera is { } camera) camera.ShakeOffset = Vec3.Zero;
    }
}
