using System.Numerics;

namespace Swarmhold.Platform.Rendering;

/// <summary>A perspective camera: projection to screen pixels (origin bottom-left) and a frustum test.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public ColorRgba Background { get; set; } = new(0.53f, 0.75f, 0.92f, 1f);

    /// <summary>
    /// Added to the position only where the scene is drawn (a camera shake); projection, visibility
    /// and everything the game computes from the camera ignore it.
    /// </summary>
    public Vector3 ShakeOffset { get; set; }

    public float Aspect => Engine.ScreenSize.Y > 0 ? Engine.ScreenSize.X / Engine.ScreenSize.Y : 16f / 9f;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            // World → camera space with the camera looking along +z (left-handed, like the scene).
            var rot = Quaternion.Inverse(Transform.Rotation);
            return Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(rot);
        }
    }

    /// <summary>x, y in pixels from the bottom-left corner; z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var screen = Engine.ScreenSize;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * QuatMath.Deg2Rad);
        float z = local.Z;
        float safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float ndcX = local.X / (safeZ * tanHalf * Aspect);
        float ndcY = local.Y / (safeZ * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screen.X, (ndcY + 1f) * 0.5f * screen.Y, z);
    }

    /// <summary>Whether a sphere lies at least partly inside the view frustum.</summary>
    public bool SeesSphere(Vector3 centre, float radius) => new ViewVolume(this).Contains(centre, radius);

    /// <summary>A ray from the camera through a screen pixel (origin bottom-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var screen = Engine.ScreenSize;
        float tanY = MathF.Tan(FieldOfView * 0.5f * QuatMath.Deg2Rad);
        float x = (pixel.X / screen.X * 2f - 1f) * tanY * Aspect;
        float y = (pixel.Y / screen.Y * 2f - 1f) * tanY;
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), Transform.Rotation));
        return (Transform.Position, dir);
    }
}

/// <summary>
/// A camera's frustum worked out once, so a pass over many renderers does not redo the camera's
/// pose and trigonometry for each of them.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _position;
    private readonly Quaternion _inverseRotation;
    private readonly float _near, _far, _tanX, _tanY, _invX, _invY;

    public ViewVolume(Camera camera)
    {
        var t = camera.Transform;
        _position = t.Position;
        _inverseRotation = Quaternion.Inverse(t.Rotation);
        _near = camera.NearClip;
        _far = camera.FarClip;
        _tanY = MathF.Tan(camera.FieldOfView * 0.5f * QuatMath.Deg2Rad);
        _tanX = _tanY * camera.Aspect;
        // Distance from the point to each side plane through the apex.
        _invY = 1f / MathF.Sqrt(1f + _tanY * _tanY);
        _invX = 1f / MathF.Sqrt(1f + _tanX * _tanX);
    }

    /// <summary>The same view to the bit.</summary>
    internal bool SameAs(in ViewVolume other) =>
        _position.Equals(other._position) && _inverseRotation.Equals(other._inverseRotation) &&
        _near.Equals(other._near) && _far.Equals(other._far) && _tanX.Equals(other._tanX) && _tanY.Equals(other._tanY) &&
        _invX.Equals(other._invX) && _invY.Equals(other._invY);

    public bool Contains(Vector3 centre, float radius)
    {
        var local = Vector3.Transform(centre - _position, _inverseRotation);
        if (local.Z + radius < _near || local.Z - radius > _far) return false;
        if ((local.Y - local.Z * _tanY) * _invY > radius) return false;
        if ((-local.Y - local.Z * _tanY) * _invY > radius) return false;
        if ((local.X - local.Z * _tanX) * _invX > radius) return false;
        if ((-local.X - local.Z * _tanX) * _invX > radius) return false;
        return true;
    }
}
