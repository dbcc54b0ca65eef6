namespace Swarmhold.Game.Locomotion;

/// <summary>Moves an AI leader: roams, chases an enemy base, defends its own; sweeps while seen.</summary>
public sealed class EnemyMover : SweepingMover
{
    private const int PATH_QUERY_FRAME_INTERVAL = 5;

    internal Base? _baseToChase;
    private VisibleChecker? _visibility;
    private NavAgent? _nAgent;
    internal readonly NavPath _path = new();
    internal Vec3 _randomPositionAroundTargetBase;
    internal float _noiseTimerx;
    internal float _noiseOffset;
    private readonly float _rotationSpeed = 0.08f;
    private readonly float _spawnNewMobsDefaultTime = 2f;
    internal float _spawnNewMobsRandomTimer;
    internal int _botsAmountClamp = 30;
    private readonly int _maxBotsToSpawn = 3;
    internal bool _isDefence;

    // A mob behind an AI leader is let go but stays listed: it is pushed again once in front.
    public EnemyMover() : base(findingMobsTime: 0.3f, lowPushingSpeedRange: 1.2f, MobBehind.LetGoButKeep) { }

    /// <summary>
    /// Without a visibility checker the leader counts as off screen; without an agent no path is
    /// ever queried.
    /// </summary>
    public void EnemyIniter(VisibleChecker visibility, NavAgent nAgent)
    {
        _visibility = visibility;
        _nAgent = nAgent;
    }

    public override void Init(Rigidbody mover, SceneObject characterTransform, Animator anim, MobsContainer mobsContainer, Base thisCharacterBase, Character character)
    {
        KeepCollaborators(mover, characterTransform, anim, mobsContainer, thisCharacterBase, character);

        var random = character.Engine.Random;
        _noiseOffset = random.Range(0f, 100f);
        _findingMobsTime = 0.3f + random.Range(0.1f, 0.2f);
        _isMoving = true;
        _botsAmountClamp = 30 + random.Range(-5, 5);
        TrySpawnBots(random.Range(1, 3));
        SetRandomSpawnTimer();
    }

    private bool IsVisible() => _visibility is not null && _visibility.IsVisible;

    public override void FrameStep(float pushingRange)
    {
        var character = _character!;
        var model = _mainCharacter!.Transform;
        var engine = character.Engine;
        float dt = engine.Time.DeltaTime;
        bool visible = IsVisible();

        _anim?.SetBool(IS_MOVING_HASH, _isMoving);

        // Off screen nobody sees it sweep: it is given warriors on a timer instead.
        if (!visible)
        {
            _spawnNewMobsRandomTimer -= dt;
            if (_spawnNewMobsRandomTimer <= 0f)
            {
                SetRandomSpawnTimer();
                TrySpawnBots(engine.Random.Range(0, _maxBotsToSpawn) + 1);
            }
        }

        if (!_isDefence && character.IsFighting())
        {
            _anim?.SetBool(IS_MOVING_HASH, false);
            ReleaseAll();
            return;
        }

        AdvanceSweepTimers(dt);
        _noiseTimerx += dt * _rotationSpeed;
        _pushingRange = pushingRange;

        // Unseen, the search waits; the first frame seen after a full period searches at once.
        SearchWhenDue(pushingRange, maySearch: visible);
        ReleaseLeftBehindWhenDue(pushingRange);

        if (_baseToChase is not null)
        {
            if (!_baseToChase.IsActive()) character.StopChaseEnemyBase();
            SetDirectionToTarget(_randomPositionAroundTargetBase);
        }
        else if (_isDefence)
        {
            SetDirectionToTarget(_randomPositionAroundTargetBase);
        }
        else
        {
            Roam(model);
        }
    }

    private void Roam(Transform model)
    {
        float u = _noiseTimerx + _noiseOffset;
        // Noise is centred on 0.5 and scaled by 1080: 0.5 gives 0 degrees, 0.25 gives -270, and
        // 0.9 would give 432 but is capped at 360.
        float a = GetRoamingAngle(Perlin.Noise(u, u));
        float rad = a * QuatMath.Deg2Rad;
        _direction = new Vec3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        model.LocalRotation = Quat.CreateFromAxisAngle(Vec3.UnitY, rad);
    }

    /// <summary>The roaming heading in degrees for a noise value; capped at 360, with no lower limit.</summary>
    internal static float GetRoamingAngle(float noise) => MathF.Min((noise - 0.5f) * 1.5f * 360f * 2f, 360f);

    private void SetDirectionToTarget(Vec3 target)
    {
        var model = _mainCharacter!.Transform;
        // The agent never steers; it is switched on only for the query.
        if (_character!.Engine.Time.FrameCount % PATH_QUERY_FRAME_INTERVAL == 0 && _nAgent is not null)
        {
            _nAgent.Enabled = true;
            _nAgent.CalculatePath(target, _path);
            _nAgent.Enabled = false;
        }

        var corners = _path.Corners;
        // Corner 0 is the start of the path, so corner 1 is the next place to reach. Between
        // queries the old corners serve, so a new target may take up to four frames to show.
        var aim = corners.Count >= 2 ? corners[1] : target;
        var toAim = aim - model.Position;
        var n = toAim.LengthSquared() > 0f ? Vec3.Normalize(toAim) : Vec3.Zero;
        // Height is dropped after normalising, so a steep aim gives a weaker push: an offset of
        // (3, 4, 0) becomes (0.6, 0, 0), not (1, 0, 0).
        _direction = new Vec3(n.X, 0f, n.Z);
        // Aim straight above or below: no heading to face, so the model keeps its facing.
        if (_direction.LengthSquared() > 1e-12f) model.Rotation = QuatMath.LookRotation(_direction, Vec3.UnitY);
    }

    /// <summary>The current path, corner to corner, from the leader on; a roaming leader shows its heading.</summary>
    internal void OnDebugDraw(IDebugDraw draw)
    {
        if (_mainCharacter is null) return;
        var lift = new Vec3(0, 0.3f, 0);
        var colour = new ColorRgba(0.2f, 0.95f, 1f, 1f);
        var from = _mainCharacter.Transform.Position + lift;
        // The path is only followed while chasing or defending; roaming keeps the last one unused.
        if (_baseToChase is null && !_isDefence)
        {
            draw.Line(from, from + _direction * 3f, colour.WithAlpha(0.5f));
            return;
        }
        var corners = _path.Corners;
        // Starts at corner 1 because the first line leaves from the leader's present position, not
        // from corner 0 of the last query.
        for (int i = 1; i < corners.Count; i++)
        {
            var to = corners[i] + lift;
            draw.Line(from, to, colour);
            from = to;
        }
    }

    public override void PhysicsStep(float movementSpeed)
    {
        if (_character!.IsFighting()) return;

        // The AI moves and pushes at half its leader's speed.
        float h = movementSpeed * 0.5f;
        PushAndDeliver(h);
        _mover!.AddForce(_direction * h, ForceMode.VelocityChange);
    }

    /// <summary>
    /// The point is drawn once per chase, so the goal does not jump about from frame to frame.
    /// </summary>
    public void StartChaseEnemyBase(Base baseToChase)
    {
        _baseToChase = baseToChase;
        _randomPositionAroundTargetBase = GetRandomPointNear(baseToChase);
    }

    public void StopChaseEnemyBase() => _baseToChase = null;

    /// <summary>
    /// Writes the same point a chase uses, so the later of the two Start calls decides where the
    /// leader heads.
    /// </summary>
    public void StartBaseDefence()
    {
        _isDefence = true;
        _randomPositionAroundTargetBase = GetRandomPointNear(_thisCharacterBase!);
    }

    public void StopDefence() => _isDefence = false;

    public void KillMover() => ReleaseAll();

    /// <summary>A point up to 3 units from the base on the ground plane, at the base's height.</summary>
    private Vec3 GetRandomPointNear(Base b)
    {
        var random = _character!.Engine.Random;
        // Only X and Z of the direction are used, so the ground offset can be shorter than r:
        // (0.6, 0.8, 0) with r = 2 lies 1.2 from the base.
        var s = random.OnUnitSphere();
        float r = random.Range(1f, 3f);
        var p = b.Transform.Position;
        return new Vec3(p.X + s.X * r, p.Y, p.Z + s.Z * r);
    }

    /// <summary>
    /// Gives 1 to 3 seconds.
    /// </summary>
    private void SetRandomSpawnTimer() =>
        _spawnNewMobsRandomTimer = _spawnNewMobsDefaultTime * _character!.Engine.Random.Range(0.5f, 1.5f);

    /// <summary>Free warriors from random free mobs, never lifting the bots amount over the ceiling.</summary>
    internal void TrySpawnBots(int amount)
    {
        var character = _character!;
        var mobs = _mobsContainer!;
        int botsAmount = character.GetCurrentWarriorsAmount();
        // With a clamp of 30 and 28 warriors, a request for 3 becomes 2. Above the clamp the
        // amount turns negative and the loop does not run.
        if (botsAmount + amount > _botsAmountClamp) amount = _botsAmountClamp - botsAmount;

        for (int i = 0; i < amount; i++)
        {
            var mob = mobs.GetRandomNotBusyMob();
            // No free mob left in the level: this draw gives nothing.
            if (mob is null) continue;
            _thisCharacterBase!.StartCreatingWarrior(mob, character, true);
            mobs.RemoveBot(mob);
            var body = mob.GetComponent<Rigidbody>();
            // A mob that fell behind is free again yet still listed, so it can be drawn here; left
            // in the list, it would remain until a later check dropped it.
            if (body is not null) _mobsInRange.Remove(body);
        }
    }
}
