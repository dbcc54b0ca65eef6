namespace Swarmhold.Game.Characters;

/// <summary>Base interval between two shots of one shooter.</summary>
public sealed class ShootingData
{
    public float ShootingRate = 1f;
}

/// <summary>The weapon model with its idle and fighting poses and the muzzle point.</summary>
public sealed class WeaponContainer : Component
{
    internal SceneObject? _weapon;
    internal SceneObject? _idlePoint;
    internal SceneObject? _fightingPoint;
    internal SceneObject? _shotEndPoint;

    public void SetWeaponAtPoint(bool isFighting) => throw new NotImplementedException();
    public Vec3 GetShootEndPointPosition() => throw new NotImplementedException();
}
