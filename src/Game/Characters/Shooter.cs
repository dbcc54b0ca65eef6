namespace Swarmhold.Game.Characters;

/// <summary>Fires projectiles that fly a straight line and hit when the flight ends.</summary>
public sealed class Shooter : Component
{
    internal ObjectTemplate? _projectileTemplate;
    internal ObjectTemplate? _vfxTemplate;
    internal float _flyingSpeed = 20f;
    internal readonly List<SceneObject> _createdBullets = new();

    public void Spawn(SceneObject? target, Vec3 shootPoint) => throw new NotImplementedException();
}
