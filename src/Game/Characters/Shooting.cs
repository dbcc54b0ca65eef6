namespace Swarmhold.Game.Characters;

/// <summary>Base interval between two shots of one shooter.</summary>
public sealed class ShootingData
{
    public float ShootingRate = 1f;
}

/// <summary>The weapon model with its idle and fighting poses and the muzzle point.</summary>
[Reusable]
public sealed class WeaponContainer : Component
{
    internal SceneObject? _weapon;
    internal SceneObject? _idlePoint;
    internal SceneObject? _fightingPoint;
    internal SceneObject? _shotEndPoint;

    public void SetWeaponAtPoint(bool isFighting)
    {
        var point = isFighting ? _fightingPoint : _idlePoint;
        if (_weapon is null || point is null) return;
        var weapon = _weapon.Transform;
        weapon.Position = point.Transform.Position;
        weapon.Rotation = point.Transform.Rotation;
    }

    /// <summary>Where shots start; the container's own position when no muzzle point is set.</summary>
    public Vec3 GetShootEndPointPosition() =>
        _shotEndPoint is not null ? _shotEndPoint.Transform.Position : Transform.Position;
}
