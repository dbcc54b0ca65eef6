namespace Swarmhold.Game.Characters;

/// <summary>Fires projectiles that fly a straight line and hit when the flight ends.</summary>
[Reusable]
public sealed class Shooter : Component
{
    private const float AIM_HEIGHT = 0.7f;
    private const float PROJECTILE_LIFETIME = 0.4f;

    private ObjectTemplate? _projectileTemplate;
    private ObjectTemplate? _vfxTemplate;
    internal float _flyingSpeed = 20f;
    // Room made with the shooter, ahead of play for warriors made ahead.
    [ResetInPlace] internal readonly List<SceneObject> _createdBullets = new(4);

    private bool _reportedMissingTemplate;

    /// <summary>Projectiles in flight over every shooter of the scene (summaries and the debug overlay).</summary>
    public static int CountInFlight(Engine engine)
    {
        int n = 0;
        foreach (var s in engine.FindObjectsOfType<Shooter>(includeInactive: true))
            foreach (var b in s._createdBullets)
                if (b.Exists()) n++;
        return n;
    }

    /// <summary>The projectiles this shooter made, some of them perhaps already gone.</summary>
    public IReadOnlyList<SceneObject> GetShotsInFlight() => _createdBullets;

    /// <summary>What a shot is made of: the projectile, and the flash at the muzzle (none for no flash).</summary>
    public void Configure(ObjectTemplate? projectileTemplate, ObjectTemplate? vfxTemplate)
    {
        _projectileTemplate = projectileTemplate;
        _vfxTemplate = vfxTemplate;
    }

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
        StartUnkeptRoutine(NewFlight(projectile, target, shootPoint));

        if (_vfxTemplate is not null)
            Engine.Instantiate(_vfxTemplate, shootPoint, QuatMath.LookRotation(target.Transform.Forward, Vec3.UnitY));
    }

    /// <summary>
    /// One shot's flight, stepped once per frame: straight from the muzzle to where the target
    /// stood at launch, then a hit if the target still stands. Kept for the next shot once the
    /// routine is over, so firing allocates nothing.
    /// </summary>
    private sealed class Flight : IEnumerator<Wait>
    {
        private Shooter? _shooter;
        private Stack<Flight>? _spares;
        private SceneObject? _projectile;
        // The target may die and be handed out again as a new one while the shot flies.
        private ObjectRef _target;
        private Vec3 _startPoint, _endPoint;
        private float _t;
        private bool _over;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public void Launch(Shooter shooter, Stack<Flight> spares, SceneObject projectile, SceneObject target, Vec3 shootPoint)
        {
            _shooter = shooter;
            _spares = spares;
            _projectile = projectile;
            _target = target;
            _startPoint = shootPoint;
            // Fixed at launch: the shot does not follow a target that moves on.
            _endPoint = target.Transform.Position + Vec3.UnitY * AIM_HEIGHT;
            _t = 0f;
            _over = false;
            Current = default;
        }

        public bool MoveNext()
        {
            if (_over) return false;
            var shooter = _shooter!;
            var projectile = _projectile!;
            var target = _target;
            if (!projectile.Exists())
            {
                shooter._createdBullets.Remove(projectile);
                return End();
            }

            if (_t <= 1f)
            {
                _t += shooter.Engine.Time.DeltaTime * shooter._flyingSpeed;
                if (!IsTargetStanding(target))
                {
                    shooter.DropProjectile(projectile);
                    return End();
                }
                projectile.Transform.Position = _startPoint + (_endPoint - _startPoint) * QuatMath.Clamp01(_t);
                Current = Wait.NextFrame;
                return true;
            }

            shooter.DropProjectile(projectile);
            if (IsTargetStanding(target)) target.Alive!.GetComponent<ITakeDamage>()?.TakeDamage();
            return End();
        }

        private bool End()
        {
            _over = true;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        /// <summary>The runner is done with it: back to its shooter's spares.</summary>
        public void Dispose()
        {
            if (_shooter is null) return;
            _shooter = null;
            _projectile = null;
            _target = default;
            _spares!.Push(this);
            _spares = null;
        }
    }

    /// <summary>Flights made ahead of play, for as many shots in the air at once.</summary>
    public static void StockFlights(Engine engine, int count)
    {
        var spares = engine.Spares<Flight>();
        spares.EnsureCapacity(count);
        while (spares.Count < count) spares.Push(new Flight());
    }

    // Shared by every shooter of the engine, so the spares warm up with the number of shots in
    // the air, not with the number of shooters.
    private Flight NewFlight(SceneObject projectile, SceneObject target, Vec3 shootPoint)
    {
        var spares = Engine.Spares<Flight>();
        var flight = spares.Count > 0 ? spares.Pop() : new Flight();
        flight.Launch(this, spares, projectile, target, shootPoint);
        return flight;
    }

    private static bool IsTargetStanding(ObjectRef target) => target.Alive is { ActiveInHierarchy: true };

    private void DropProjectile(SceneObject projectile)
    {
        _createdBullets.Remove(projectile);
        Engine.Recycle(projectile);
    }

    protected override void OnRemoved()
    {
        for (int i = 0; i < _createdBullets.Count; i++) Engine.Destroy(_createdBullets[i]);
        _createdBullets.Clear();
    }
}
