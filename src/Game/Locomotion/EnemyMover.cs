/*
 * Steers one AI leader and turns mobs into warriors for its base. FrameStep picks the heading,
 * with chase before defence before roaming, and maintains the list of swept mobs; PhysicsStep
 * pushes those mobs, hands over the ones that reach the base and applies force along the stored
 * heading. The two steps share the direction, the pushing range and the swept list. Off screen no
 * new mobs are searched for, and a timer brings warriors instead. Init must run before either
 * step, since both use its references unchecked.
 */
namespace Swarmhold.Game.Locomotion;

/// <summary>Moves an AI leader: roams, chases an enemy base, defends its own; sweeps while seen.</summary>
public sealed class EnemyMover : IMovable
{
    /// <summary>
    /// The animator ignores an id it does not hold, so a rig without this exact parameter name gets
    /// no change and no error.
    /// </summary>
    public readonly int IS_MOVING_HASH = Animator.StringToHash("IsMoving");

    private const int PATH_QUERY_FRAME_INTERVAL = 5;

    /// <summary>
    /// Search marks a mob busy as it enters this list. Dropping one that is still ours must go with
    /// RemoveBusyMob or RemoveBot, or it would stay busy with nobody pushing it.
    /// </summary>
    internal readonly List<Rigidbody> _mobsInRange = new(12);
    private readonly List<SceneObject> _foundMobs = new(16);
    private SceneObject? _mainCharacter;
    private Rigidbody? _mover;
    private Animator? _anim;
    private MobsContainer? _mobsContainer;
    private Character? _character;
    internal Base? _baseToChase;
    private Base? _thisCharacterBase;
    private VisibleChecker? _visibility;
    private NavAgent? _nAgent;
    internal readonly NavPath _path = new();
    internal Vec3 _direction;
    internal Vec3 _randomPositionAroundTargetBase;
    internal float _findingMobsTime = 0.3f;
    private readonly float _removeBusyBotsTime = 0.1f;
    internal float _removementBusyBotsTimer;
    internal float _findingMobsTimer;
    internal readonly float _highPushingSpeedRange = 6.5f;
    internal readonly float _lowPushingSpeedRange = 1.2f;
    internal float _noiseTimerx;
    internal float _noiseOffset;
    private readonly float _rotationSpeed = 0.08f;
    /// <summary>
    /// Kept from FrameStep for the physics step. Until the first frame it is 0, for which Push
    /// falls back to the low speed.
    /// </summary>
    internal float _pushingRange;
    private bool _isMoving;
    private readonly float _spawnNewMobsDefaultTime = 2f;
    internal float _spawnNewMobsRandomTimer;
    internal int _botsAmountClamp = 30;
    private readonly int _maxBotsToSpawn = 3;
    internal bool _isDefence;

    /// <summary>
    /// Without a visibility checker the leader counts as off screen; without an agent no path is
    /// ever queried.
    /// </summary>
    public void EnemyIniter(VisibleChecker visibility, NavAgent nAgent)
    {
        _visibility = visibility;
        _nAgent = nAgent;
    }

    public void Init(Rigidbody mover, SceneObject characterTransform, Animator anim, MobsContainer mobsContainer, Base thisCharacterBase, Character character)
    {
        _mover = mover;
        _mainCharacter = characterTransform;
        _thisCharacterBase = thisCharacterBase;
        _character = character;
        _anim = anim;
        _mobsContainer = mobsContainer;

        var random = character.Engine.Random;
        _noiseOffset = random.Range(0f, 100f);
        // Gives 0.4 to 0.5 seconds, so leaders created together need not search on the same frame.
        _findingMobsTime = 0.3f + random.Range(0.1f, 0.2f);
        _isMoving = true;
        _botsAmountClamp = 30 + random.Range(-5, 5);
        // Relies on the base, container, character and clamp set above, so it has to stay after
        // them.
        TrySpawnBots(random.Range(1, 3));
        SetRandomSpawnTimer();
    }

    private bool IsVisible() => _visibility is not null && _visibility.IsVisible;

    public void FrameStep(float pushingRange)
    {
        var character = _character!;
        var mobs = _mobsContainer!;
        var model = _mainCharacter!.Transform;
        var engine = character.Engine;
        float dt = engine.Time.DeltaTime;
        bool visible = IsVisible();

        _anim?.SetBool(IS_MOVING_HASH, _isMoving);

        // Off screen nobody sees it sweep: it is given warriors on a timer instead.
        if (!visible)
        {
            // Runs down only off screen and keeps its remainder while the leader is seen. It comes
            // before the fighting check, so a fight does not stop it.
            _spawnNewMobsRandomTimer -= dt;
            if (_spawnNewMobsRandomTimer <= 0f)
            {
                SetRandomSpawnTimer();
                TrySpawnBots(engine.Random.Range(0, _maxBotsToSpawn) + 1);
            }
        }

        // A defending leader skips this exit, so it goes on sweeping and turning during a fight.
        if (!_isDefence && character.IsFighting())
        {
            _anim?.SetBool(IS_MOVING_HASH, false);
            MobSweeping.ReleaseAll(mobs, _mobsInRange);
            return;
        }

        _findingMobsTimer += dt;
        _removementBusyBotsTimer += dt;
        _noiseTimerx += dt * _rotationSpeed;
        _pushingRange = pushingRange;

        // The timer also grows off screen, so a leader coming into view after the interval
        // searches on that very frame.
        if (_findingMobsTimer >= _findingMobsTime && visible)
        {
            _findingMobsTimer = 0f;
            if (!character.IsWarriorsContainerFull()) MobSweeping.Search(mobs, _foundMobs, _mobsInRange, model, pushingRange);
        }

        if (_removementBusyBotsTimer >= _removeBusyBotsTime)
        {
            _removementBusyBotsTimer = 0f;
            MobSweeping.ReleaseLeftBehind(mobs, _mobsInRange, model, pushingRange);
        }

        if (_baseToChase is not null)
        {
            // Ending a chase leaves the target point in place, so the next line can still steer by
            // it on this frame.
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

    public void PhysicsStep(float movementSpeed)
    {
        var character = _character!;
        // Defence makes no difference here: in a fight no mob is pushed and no force is added.
        if (character.IsFighting()) return;

        var mobs = _mobsContainer!;
        var ownBase = _thisCharacterBase!;
        var model = _mainCharacter!.Transform;
        float dt = character.Engine.Time.DeltaTime;
        float h = movementSpeed * 0.5f;

        int i = 0;
        while (i < _mobsInRange.Count)
        {
            var mob = _mobsInRange[i];
            if (MobSweeping.IsGone(mob))
            {
                // The next entry slides into this index, so i must not advance. This check comes
                // first because the later ones read the body's position.
                _mobsInRange.RemoveAt(i);
                continue;
            }
            if (GetDot(mob) < 0f)
            {
                // Stays listed: pushed again once it is in front, until the left-behind check drops it.
                mobs.RemoveBusyMob(mob.SceneObject);
                i++;
                continue;
            }

            // Speed falls with distance: 6.5 at the leader, 3.85 at half the range, 1.2 at its
            // edge, each then scaled by h.
            MobSweeping.Push(mob, model, _pushingRange, _lowPushingSpeedRange, _highPushingSpeedRange, h, dt);
            if (MobSweeping.IsInsideBase(ownBase, mob))
            {
                MobSweeping.Deliver(ownBase, mobs, character, mob, isPlaceInstantlyAtPlayer: false);
                _mobsInRange.RemoveAt(i);
                continue;
            }
            i++;
        }

        _mover!.AddForce(_direction * h, ForceMode.VelocityChange);
    }

    /// <summary>
    /// True from Init on, even in a fight, when only the animator is told to stand still.
    /// </summary>
    public bool IsMoving() => _isMoving;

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

    public void KillMover() => MobSweeping.ReleaseAll(_mobsContainer!, _mobsInRange);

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

    private float GetDot(Rigidbody mob) => MobSweeping.GetDot(_mainCharacter!.Transform, mob);

    private void print(string value) => _character?.Engine.Log.Info(value);
    private void print(int value) => print(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private void print(float value) => print(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private void print(Vec3 value) => print(value.ToString());
    private void print(Vec2 value) => print(value.ToString());
    private void print(bool value) => print(value ? "True" : "False");
}
