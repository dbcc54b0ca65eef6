namespace Swarmhold.Game.Attract;

/// <summary>Circles the camera slowly round a point on the ground, always looking at it.</summary>
public sealed class OrbitCamera : Component
{
    internal Vec3 _centre;
    internal float _radius = 40f;
    internal float _height = 26f;
    internal float _degreesPerSecond = 3f;
    internal float _angle;

    public Vec3 Centre => _centre;

    protected override void OnFirstFrame() => Place();

    // After everything has moved, so the frame is drawn from where the camera ends up.
    protected override void OnLateFrame()
    {
        // Unscaled time would keep turning while a pause holds the world still; scaled is calmer.
        _angle += _degreesPerSecond * Engine.Time.DeltaTime;
        if (_angle >= 360f) _angle -= 360f;
        Place();
    }

    private void Place()
    {
        float rad = _angle * QuatMath.Deg2Rad;
        var position = _centre + new Vec3(MathF.Sin(rad) * _radius, _height, -MathF.Cos(rad) * _radius);
        Transform.Position = position;
        Transform.Rotation = QuatMath.LookRotation(_centre - position, Vec3.UnitY);
    }
}
