namespace Swarmhold.Game.Characters;

/// <summary>Fires projectiles that fly a straight line and hit when the flight ends.</summary>
public sealed class Shooter : Component
{
    private const float AIM_HEIGHT = 0.7f;
    private const float PROJECTILE_LIFETIME = 0.4f;

    internal ObjectTemplate? _projectileTemplate;
    internal ObjectTemplate? _vfxTemplate;
    internal float _flyingSpeed = 20f;
    internal readonly List<SceneObject> _createdBullets = new();

    private bool _reportedMissingTemplate;

    public void Spawn(SceneObject? target, Vec3 shootPoint)
    {
        if (!target.Exists()) return;
        if (_projectileTemplate is null)
        {
            if (!_reportedMissingTemplate) Engine.Log.Warning($"Shooter on '{SceneObject.Name}' has no projectile template.");
            _reportedMissingTemplate = true;
            return;
        }

        var projectile = Engine.Instantiate(_projectileTemplate);
        var aim = target.Transform.Position + Vec3.UnitY * AIM_HEIGHT;
        projectile.Transform.Rotation = QuatMath.LookRotation(aim - shootPoint, Vec3.UnitY);
        _createdBullets.Add(projectile);
        Engine.Sound.Play(SoundId.Shot, shootPoint);
        // A flight never outlives this, whatever happens to it.
        Engine.Destroy(projectile, PROJECTILE_LIFETIME);
        StartRoutine(FlyingEvent(projectile, target, shootPoint));

        if (_vfxTemplate is not null)
            Engine.Instantiate(_vfxTemplate, shootPoint, QuatMath.LookRotation(target.Transform.Forward, Vec3.UnitY));
    }

    private IEnumerator<Wait> FlyingEvent(SceneObject projectile, SceneObject target, Vec3 shootPoint)
    {
        float t = 0f;
        var startPoint = shootPoint;
        // Fixed at launch: the shot does not follow a target that moves on.
        var endPoint = target.Transform.Position + Vec3.UnitY * AIM_HEIGHT;

        while (true)
        {
            if (!projectile.Exists())
            {
                _createdBullets.Remove(projectile);
                yield break;
            }

            if (t <= 1f)
            {
                t += Engine.Time.DeltaTime * _flyingSpeed;
                if (!IsTargetStanding(target))
                {
                    DropProjectile(projectile);
                    yield break;
                }
                projectile.Transform.Position = startPoint + (endPoint - startPoint) * QuatMath.Clamp01(t);
                yield return Wait.NextFrame;
                continue;
            }

            DropProjectile(projectile);
            if (IsTargetStanding(target)) target.GetComponent<ITakeDamage>()?.TakeDamage();
            yield break;
        }
    }

    private static bool IsTargetStanding(SceneObject target) => target.Exists() && target.ActiveInHierarchy;

    private void DropProjectile(SceneObject projectile)
    {
        _createdBullets.Remove(projectile);
        Engine.Destroy(projectile);
    }

    protected override void OnRemoved()
    {
        for (int i = 0; i < _createdBullets.Count; i++) Engine.Destroy(_createdBullets[i]);
        _createdBullets.Clear();
    }
}
