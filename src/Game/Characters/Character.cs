/*
 * Runs one team's leader, player or AI, and hands the work to helpers: an IMovable moves it, an
 * Attacker decides whether it fights, a Shooter fires and a WarriorsMover holds the formation.
 * Configure must come first, then Init; until Init has made the attacker, the frame steps do
 * nothing. Each frame the formation's size gives a sweep radius, which feeds the mover and the
 * attacker, and a fight then picks targets, turns the model and shoots. A leader out of hit points
 * is parked and brought back through CharactersContainer, while the loss of its base parks it with
 * no revival started.
 */
using Swarmhold.Game.LevelFiles;

namespace Swarmhold.Game.Characters;

/// <summary>The leader of one team.</summary>
public sealed class Character : Component, ITakeDamage
{
    /// <summary>
    /// Init picks the mover by this value. None has no case there, so such a leader keeps a null
    /// _movable and an empty nickname.
    /// </summary>
    public enum CharacterType { None = 0, Player = 1, Enemy = 2 }

    public const int MAX_BOTS_BEFORE_FULL = 48;
    public const string PLAYER_NICKNAME = "Player";
    /// <summary>
    /// Seconds of fighting before the fire may move from a leader to a new random target.
    /// </summary>
    private const float RETARGET_INTERVAL = 0.5f;
    private const float SPINE_TWIST_DEGREES = 60f;
    /// <summary>
    /// Only the time handed to the waiting panel. The revival itself runs on
    /// CharactersContainer.REVIVE_DELAY, also 3, so the two have to change together.
    /// </summary>
    private const float WAITING_SECONDS = 3f;
    private static readonly Vec3 ParkingPosition = new(50000f, 50000f, 50000f);
    private static readonly Vec3 ReviveLookPoint = new(0f, 0f, 1f);
    private static readonly int MOVEMENT_SPEED_HASH = Animator.StringToHash("MovementSpeed");

    /// <summary>
    /// Raised after the change is made, so a listener reads the new numbers. IterateBotsAmount does
    /// not raise it: a warrior counted there is announced when AddNewWarriorMob takes it into the
    /// formation.
    /// </summary>
    public readonly Signal OnWarriorsAmountChanged = new();
    public readonly int IS_FIRING_HASH = Animator.StringToHash("IsFiring");

    private SceneObject? _mainCharacter;
    private SceneObject? _pushingRadiusObject;
    private SceneObject? _warriorsPoints;
    private SceneObject? _attackingRotationSpineObject;
    private Animator? _animator;
    private Base? _thisCharacterBase;
    private TeamMaterialsContainer? _materials;
    private VisibleChecker? _visibleChecker;
    private ShootingData? _shootingData;
    private WeaponContainer? _weaponContainer;
    private Nicknames? _nicknames;
    private CharacterType _characterType;
    /// <summary>
    /// The values given to these numbers here hold only until Configure replaces them with the
    /// team's tuning.
    /// </summary>
    private float _movementSpeed = 1.5f;
    private float _startPushingRadius = 1.5f;
    private float _pushingRadiusScaleByWarrior = 0.035f;
    private int _teamID;
    private int _HP = 5;
    private int _amountToChaseEnemyBase = 25;
    private LeaderParts? _parts;
    internal readonly List<SceneObject> _warriorsPointList = new();

    private UIController? _ui;
    private WarriorsMover? _warriorMover;
    private LevelEvents? _levelEvents;
    private Shooter? _shooter;
    private Attacker? _attacker;
    private MobsContainer? _mobsContainer;
    private CharactersContainer? _charsContainer;
    private BasesController? _basesContainer;
    private Rigidbody? _rb;
    private CameraFollower? _camera;
    internal IMovable? _movable;
    private string _nickname = string.Empty;
    internal bool _isChasingEnemyBase;
    internal bool _isDefensing;
    /// <summary>
    /// The full hit points, copied from _HP in Init before any damage; Revive refills from it.
    /// </summary>
    internal int _startHP;
    /// <summary>
    /// Counted up by IterateBotsAmount, apart from the formation, so it can run ahead of the
    /// formation's own count. This number shields the leader from damage and decides fullness and
    /// base chases; the sweep radius and the camera go by the formation count instead.
    /// </summary>
    internal int _botsAmount;
    // Often a rival warrior, whose object is handed out again once it dies.
    internal ObjectRef _target;
    /// <summary>
    /// Seconds until the next shot, counted down by FightStep. It starts at zero, so the first
    /// fighting frame fires at once.
    /// </summary>
    internal float _shootTimer;
    /// <summary>
    /// A clock, not a target: seconds of fighting since FightStep last moved the fire off a leader.
    /// </summary>
    internal float _changeRandomTarget;
    // Stands in for the formation list before Init, so callers never get null.
    private readonly List<WarriorMob> _noWarriors = new(0);

    /// <summary>Gives the leader its team, its numbers and the parts its object was built with; made where the object is built, before <see cref="Init"/>.</summary>
    public void Configure(CharacterType type, int teamID, TeamTuning tuning, LeaderParts parts)
    {
        // Init depends on what is stored here: it picks the mover by type, copies the starting hit
        // points and uses the own base without a null check.
        _characterType = type;
        _teamID = teamID;
        _movementSpeed = tuning.MovementSpeed;
        _startPushingRadius = tuning.StartPushingRadius;
        _pushingRadiusScaleByWarrior = tuning.PushingRadiusScaleByWarrior;
        _HP = tuning.HP;
        _amountToChaseEnemyBase = tuning.AmountToChaseEnemyBase;
        _shootingData = new ShootingData { ShootingRate = tuning.ShootingRate };
        _parts = parts;
        _mainCharacter = parts.Model;
        _pushingRadiusObject = parts.PushingRadius;
        _warriorsPoints = parts.WarriorsPoints;
        _attackingRotationSpineObject = parts.Spine;
        _animator = parts.Animator;
        _thisCharacterBase = parts.OwnBase;
        _materials = parts.Materials;
        _visibleChecker = parts.Visible;
        _weaponContainer = parts.Weapons;
        _nicknames = parts.Nicknames;
    }

    /// <summary>Wires the leader into its level. The lobby's attract view has no HUD and no level clock: <paramref name="ui"/> and <paramref name="levelEvents"/> may be none there.</summary>
    public void Init(MobsContainer mobsContainer, CameraFollower camera, CharactersContainer charsContainer, UIController? ui, BasesController basesContainer, LevelEvents? levelEvents)
    {
        var random = Engine.Random;
        _levelEvents = levelEvents;
        // The upper bound of an integer draw is excluded, as the index draw in Nicknames also
        // needs, so this adds -5 to 4: a tuning of 25 ends up between 20 and 29. AI leaders with
        // equal tuning thus need not set off at the same army size.
        _amountToChaseEnemyBase += random.Range(-5, 5);
        _startHP = _HP;
        _ui = ui;
        _camera = camera;
        _mobsContainer = mobsContainer;
        _charsContainer = charsContainer;
        _basesContainer = basesContainer;

        _warriorMover = GetComponent<WarriorsMover>();
        _rb = GetComponent<Rigidbody>();
        _shooter = GetComponent<Shooter>();

        // From here on a non-null attacker marks the leader as initialised: OnFrame, OnLateFrame,
        // IsFighting and GetAttacker all test it.
        _attacker = new Attacker();

        switch (_characterType)
        {
            case CharacterType.Enemy:
                // The container is passed so that names of registered leaders are skipped. When
                // all are taken the drawn name is used a second time, and without a name list it
                // stays empty.
                _nickname = _nicknames?.GetRandomUnused(random, charsContainer) ?? string.Empty;
                var enemyMover = new EnemyMover();
                // Hands over the two things only the AI mover needs, since the Init call shared by
                // both movers below has no place for them.
                enemyMover.EnemyIniter(_visibleChecker!, GetComponent<NavAgent>()!);
                _movable = enemyMover;
                break;
            case CharacterType.Player:
                _nickname = PLAYER_NICKNAME;
                _movable = new PlayerMover();
                break;
        }

        SetRangeColor();
        SetMaterial();

        _movable?.Init(_rb!, _mainCharacter!, _animator!, _mobsContainer, _thisCharacterBase!, this);

        _attacker.Init(_characterType == CharacterType.Player, charsContainer, basesContainer, this);

        // The animator gets 1.2 times the movement speed: 1.5 becomes 1.8.
        _animator?.SetFloat(MOVEMENT_SPEED_HASH, _movementSpeed * 1.2f);

        var ownBase = _thisCharacterBase!;
        ownBase.SetTeamID(_teamID, _characterType == CharacterType.Player);

        int pointsCount = 0;
        if (_warriorsPoints is not null)
        {
            var points = _warriorsPoints.Transform;
            pointsCount = points.ChildCount;
            // Child order becomes slot order. The list has to be filled before the warriors' mover
            // receives it below.
            for (int i = 0; i < pointsCount; i++) _warriorsPointList.Add(points.GetChild(i).SceneObject);
        }

        _warriorMover!.Init(this, _mainCharacter!, _movementSpeed, _warriorsPointList);

        // Every leader sets it; the one initialised last decides.
        _camera.SetLerpData(pointsCount);

        // From here the base steers the leader: its destruction takes the leader out, and attacks
        // on it switch an AI leader's defence on and off. A player's leader ignores the last two.
        ownBase.OnBaseDestroyed.Subscribe(KillCharacter);
        ownBase.OnBaseAttacked.Subscribe(StartBaseDefence);
        ownBase.OnBaseAttackStop.Subscribe(StopBaseDefence);

        UpdatePushingScale();
    }

    private TeamMaterialsContainer.TeamData? GetTeamData() => _materials?.GetTeamData(_teamID, Engine.Log);

    private void SetRangeColor()
    {
        var sprite = _pushingRadiusObject?.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        // The search includes inactive children, so a ring that is switched off is coloured too.
        // Without team data the sprite keeps the colour it was built with.
        if (sprite is not null && GetTeamData() is { } team) sprite.Color = team.TeamColor;
    }

    private void SetMaterial()
    {
        var mesh = _mainCharacter?.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (mesh is not null && GetTeamData() is { } team) mesh.SharedMaterial = team.Material;
    }

    // ---------------------------------------------------------------- frame steps

    protected override void OnFrame()
    {
        var attacker = _attacker;
        if (attacker is null) return;
        float r = GetUpgradedRadiusScale();
        _movable?.FrameStep(r);
        // The root makes the attack range grow more slowly than the sweep. With a start radius of
        // 1.5 and 0.035 per warrior, no warriors give a radius of 1.5 and a range of about 4.9; 40
        // warriors give 2.9 and about 6.8.
        attacker.Tick(4f * MathF.Sqrt(r));

        // Asked after the tick, so a fight that the tick starts or ends counts in this same frame.
        bool fighting = attacker.IsFighting();
        if (fighting) FightStep(attacker);

        _animator?.SetBool(IS_FIRING_HASH, fighting);
    }

    private void FightStep(Attacker attacker)
    {
        var time = Engine.Time;
        _changeRandomTarget += time.DeltaTime;

        var targetLeader = _target.Alive?.GetComponent<Character>();
        // Applies only while the target is a leader. One with warriors is left after the interval,
        // one without stays the target, and one switched off is left without waiting. The clock
        // also runs while a warrior is the target, so on coming back to a leader with an army the
        // interval may already be over.
        if (targetLeader is not null
            && ((_changeRandomTarget >= RETARGET_INTERVAL && targetLeader._botsAmount > 0) || !targetLeader.SceneObject.ActiveInHierarchy))
        {
            // Moves the fire onto the enemy's warriors; a leader that just died is dropped at once.
            _target = attacker.GetRandomTarget();
            _changeRandomTarget = 0f;
        }

        // Replacing a lost target and turning the model happen on every second frame only. In
        // between _target may be gone, which is why the code below goes through Alive.
        if (time.FrameCount % 2 == 0)
        {
            if (!_target.Exists()) _target = attacker.GetRandomTarget();
            if (_target.Alive is { } target && _mainCharacter is not null) TurnModelTo(target.Transform.Position);
        }

        _shootTimer -= time.DeltaTime;
        if (_shootTimer <= 0f)
        {
            float rate = _shootingData?.ShootingRate ?? 1f;
            // ShootingRate is an interval, so a larger value fires more slowly. A rate of 1 gives
            // 0.7 to 1.3 seconds, which keeps leaders from firing in step.
            _shootTimer = rate * Engine.Random.Range(0.7f, 1.3f);
            var muzzle = _weaponContainer is not null ? _weaponContainer.GetShootEndPointPosition() : GetPosition();
            // Spawn returns at once when there is no target. The timer has already restarted by
            // then, so the next try comes a full interval later.
            _shooter?.Spawn(_target.Alive, muzzle);
        }
    }

    private void TurnModelTo(Vec3 targetPosition)
    {
        var model = _mainCharacter!.Transform;
        // Dropping the height difference keeps the model upright when the target stands higher or
        // lower.
        var d = Extentions.RemoveY(targetPosition - model.Position);
        // Straight above or below: no ground direction to turn to.
        if (d.LengthSquared() < 1e-12f) return;
        // The turn's factor is the fixed step, not the frame's delta; with time stopped (paused,
        // or the game covered) it would still swing round, so it waits for time to run.
        if (Engine.Time.DeltaTime <= 0f) return;
        var look = QuatMath.LookRotation(d, Vec3.UnitY);
        // Covers a share of the remaining turn per call: a fixed step of 0.02 seconds would give a
        // fifth of it.
        model.Rotation = QuatMath.Lerp(model.Rotation, look, 10f * Engine.Time.FixedDeltaTime);
    }

    protected override void OnLateFrame()
    {
        if (_attacker is null || !_attacker.IsFighting() || _attackingRotationSpineObject is null) return;
        // After the rig has posed the bones, so the twist lands on a fresh pose each frame.
        var spine = _attackingRotationSpineObject.Transform;
        var e = spine.LocalEulerAngles;
        spine.LocalEulerAngles = new Vec3(e.X, e.Y + SPINE_TWIST_DEGREES, e.Z);
    }

    protected override void OnPhysicsStep() => _movable?.PhysicsStep(_movementSpeed);

    protected override void OnDebugDraw(IDebugDraw draw)
    {
        // Red shows the radius without any warriors, around the object itself. The two spheres
        // below are centred on the model and include the formation's share.
        if (draw.IsSelected(SceneObject)) draw.WireSphere(Transform.Position, _startPushingRadius, new ColorRgba(1, 0, 0, 1));
        if (_mainCharacter is not null && _attacker is not null)
        {
            // The ranges the frame step uses: sweeping, and attacking at 4 × √(sweep radius).
            var at = _mainCharacter.Transform.Position;
            float r = GetUpgradedRadiusScale();
            draw.WireSphere(at, r, new ColorRgba(1f, 0.55f, 0.1f, 1f));
            draw.WireSphere(at, 4f * MathF.Sqrt(r), new ColorRgba(1f, 0.9f, 0.2f, 1f));
        }
        (_movable as EnemyMover)?.OnDebugDraw(draw);
        if (_thisCharacterBase is not null && _mainCharacter is not null)
        {
            var lift = new Vec3(0, 0.5f, 0);
            draw.Line(_mainCharacter.Transform.Position + lift, _thisCharacterBase.Transform.Position + lift, ColorRgba.White);
        }
    }

    // ---------------------------------------------------------------- army

    public void IterateBotsAmount() => _botsAmount++;

    /// <summary>
    /// The comparison is strict, so 48 warriors still leave room and the 49th makes it full.
    /// </summary>
    public bool IsWarriorsContainerFull() => _botsAmount > MAX_BOTS_BEFORE_FULL;

    /// <summary>
    /// Leaves _botsAmount alone, because IterateBotsAmount counts the warrior separately. The mover
    /// must take it in first, since the new radius is worked out from the formation count. Each
    /// arrival also gives an AI leader a fresh chance to set off for an enemy base.
    /// </summary>
    public void AddNewWarriorMob(SceneObject warriorMob)
    {
        _warriorMover!.AddWarrior(warriorMob);
        OnWarriorsAmountChanged.Raise();
        UpdatePushingScale();
        if (_characterType == CharacterType.Enemy) CheckForAttackingEnemyBase();
    }

    /// <summary>
    /// Unlike adding, this lowers both counts, the formation's and _botsAmount, so a caller must
    /// not lower the latter again.
    /// </summary>
    public void RemoveWarrior(SceneObject warriorMob)
    {
        var effect = _thisCharacterBase?.GetCreatingParticleTemplate();
        if (effect is not null) Engine.Instantiate(effect, warriorMob.Transform.Position);
        _warriorMover!.RemoveWarrior(warriorMob);
        _botsAmount--;
        OnWarriorsAmountChanged.Raise();
        UpdatePushingScale();
    }

    /// <summary>
    /// Call it after the formation has changed, as it reads the count afresh. Only the player's
    /// leader passes its army size on to the camera.
    /// </summary>
    public void UpdatePushingScale()
    {
        float r = GetUpgradedRadiusScale();
        if (_pushingRadiusObject is not null) _pushingRadiusObject.Transform.LocalScale = new Vec3(r, r, r);
        if (_characterType == CharacterType.Player) _camera?.UpdateScaleLevel(GetFormationCount());
    }

    public int GetCurrentWarriorsAmount() => _botsAmount;

    public List<WarriorMob> GetWarriorsList() => _warriorMover?.GetWarriorsList() ?? _noWarriors;

    /// <summary>The sweep radius: it grows with the warriors actually in the formation.</summary>
    public float GetUpgradedRadiusScale() => _startPushingRadius + _pushingRadiusScaleByWarrior * GetFormationCount();

    private int GetFormationCount() => _warriorMover?.GetWarriorsAmount() ?? 0;

    // ---------------------------------------------------------------- fighting

    public void StartFighting(SceneObject target)
    {
        // The target is used for the camera alone; shots go by _target, which FightStep keeps up.
        if (_characterType == CharacterType.Player) _camera?.TargetToFighting(target);
        _weaponContainer?.SetWeaponAtPoint(true);
    }

    public void StopFighting()
    {
        _camera?.StopFighting();
        _weaponContainer?.SetWeaponAtPoint(false);
    }

    public bool IsFighting() => _attacker is not null && _attacker.IsFighting();

    /// <summary>
    /// Throws before Init instead of handing out null, so a wrong order of calls shows up where it
    /// happens.
    /// </summary>
    public Attacker GetAttacker() => _attacker ?? throw new InvalidOperationException($"Character '{SceneObject.Name}' is not initialised.");

    // ---------------------------------------------------------------- damage, death and revival

    public void TakeDamage()
    {
        // Its warriors, delivered or on the way, take the fire instead.
        bool hurt = _botsAmount <= 0;
        if (hurt) _HP--;
        // Stops here unless an active leader has run out of hit points. With 5 points and no
        // warriors, four hits are told as LeaderHit and the fifth goes on to the fall. The active
        // test keeps a leader already parked from being parked again and from asking for a second
        // revival.
        if (_HP > 0 || !SceneObject.ActiveInHierarchy)
        {
            if (hurt && _HP > 0 && SceneObject.ActiveInHierarchy) Feed?.Tell(new Happening(HappeningKind.LeaderHit, Transform.Position, this));
            return;
        }

        // Park moves the leader far away, so the place is kept for the feed, and the mob below is
        // requested before parking.
        var fellAt = Transform.Position;
        if (_isChasingEnemyBase) StopChaseEnemyBase();
        _mobsContainer?.RecreateMobFromKiledWarrior(Transform.Position);
        // Drops the old fight, so the leader does not come back still aiming at its former target.
        _target = default;
        _attacker?.NulifyAttackingData();
        Park();
        _charsContainer?.StartReviving(this);
        if (_characterType == CharacterType.Player) _ui?.EnableWaitingPanel(WAITING_SECONDS);
        OnWarriorsAmountChanged.Raise();
        Feed?.Tell(new Happening(HappeningKind.LeaderFell, fellAt, this));
    }

    /// <summary>
    /// Runs when the own base is destroyed, whatever the hit points. It clears the whole formation
    /// and does not call StartReviving.
    /// </summary>
    private void KillCharacter()
    {
        var warriors = GetWarriorsList();
        for (int i = 0; i < warriors.Count; i++)
        {
            var warrior = warriors[i];
            // The position is read before the warrior is recycled, since its object may then be
            // handed out anew. The list is cleared only after the loop, which keeps the indices
            // valid.
            _mobsContainer?.RecreateMobFromKiledWarrior(warrior.Transform.Position);
            Engine.Recycle(warrior.SceneObject);
        }
        warriors.Clear();

        Park();

        if (_characterType == CharacterType.Player) _levelEvents?.PlayerLose();
        else if (_movable is EnemyMover enemyMover) enemyMover.KillMover();

        OnWarriorsAmountChanged.Raise();
    }

    /// <summary>Switches the leader off and moves it out of the level.</summary>
    private void Park()
    {
        SceneObject.SetActive(false);
        Transform.Position = ParkingPosition;
        // A body keeps its velocity while switched off; it must not carry it back into the level.
        if (_rb is not null) _rb.Velocity = Vec3.Zero;
        // A count left over would make TakeDamage spare the revived leader for warriors it no
        // longer has.
        _botsAmount = 0;
    }

    public void Revive()
    {
        var ownBase = _thisCharacterBase;
        // The base may have fallen during the delay; the leader then stays parked.
        if (ownBase is null || !ownBase.IsActive()) return;
        _weaponContainer?.SetWeaponAtPoint(false);
        _HP = _startHP;
        Transform.Position = ownBase.GetRevivePosition();
        _mainCharacter?.Transform.LookAt(ReviveLookPoint);
        // Switched on last, so the leader is never active at the parking place or without its hit
        // points.
        SceneObject.SetActive(true);
    }

    public Vec3 GetPosition() => _mainCharacter is not null ? _mainCharacter.Transform.Position : Transform.Position;

    public bool IsHaveTransform() => this.Exists();

    // ---------------------------------------------------------------- AI decisions

    private void CheckForAttackingEnemyBase()
    {
        // Called for each warrior that joins, so a leader below its threshold is simply asked
        // again at the next arrival.
        if (_isChasingEnemyBase || _botsAmount < _amountToChaseEnemyBase || _characterType == CharacterType.Player) return;
        // Draws 0, 1 or 2 and goes on only with 0, a chance of one in three per arrival. Over
        // three arrivals that makes 19 in 27, about 70 percent.
        if (Engine.Random.Range(0, 3) != 0) return;
        _isChasingEnemyBase = true;
        var baseToChase = _basesContainer?.GetRandomBase(_thisCharacterBase!);
        if (baseToChase is null) return;
        (_movable as EnemyMover)?.StartChaseEnemyBase(baseToChase);
    }

    public void StopChaseEnemyBase()
    {
        _isChasingEnemyBase = false;
        (_movable as EnemyMover)?.StopChaseEnemyBase();
    }

    public void StartBaseDefence()
    {
        // The flag makes repeated attack signals count once, until StopBaseDefence clears it. A
        // running chase is ended before the mover is told to defend.
        if (_isDefensing || _characterType == CharacterType.Player) return;
        _isDefensing = true;
        StopChaseEnemyBase();
        (_movable as EnemyMover)?.StartBaseDefence();
    }

    public void StopBaseDefence()
    {
        if (!_isDefensing || _characterType == CharacterType.Player) return;
        _isDefensing = false;
        (_movable as EnemyMover)?.StopDefence();
    }

    public bool IsDefending() => _isDefensing;

    // ---------------------------------------------------------------- queries

    public bool IsActive() => SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Also false before Init, when there is no mover yet.
    /// </summary>
    public bool IsMoving() => _movable is not null && _movable.IsMoving();

    public int GetTeamID() => _teamID;

    public CharacterType GetCharacterType() => _characterType;

    public bool IsPlayer() => _characterType == CharacterType.Player;

    public int GetHP() => _HP;

    /// <summary>The army size from which an AI leader may set off for an enemy base; Init spreads it a little.</summary>
    public int GetAmountToChaseEnemyBase() => _amountToChaseEnemyBase;

    public bool IsChasingEnemyBase() => _isChasingEnemyBase;

    /// <summary>The parts its template built; none before <see cref="Configure"/>.</summary>
    public LeaderParts? GetParts() => _parts;

    public Base? GetThisBase() => _thisCharacterBase;

    /// <summary>Where this leader's level tells what happens; none outside a level (the lobby's view).</summary>
    internal LevelFeed? Feed => _levelEvents?.Feed;

    /// <summary>The mobs this leader is pushing now, for the way they look; none before Init.</summary>
    internal List<Rigidbody>? GetSweptMobs() => _movable switch
    {
        PlayerMover player => player._mobsInRange,
        EnemyMover enemy => enemy._mobsInRange,
        _ => null,
    };

    /// <summary>
    /// Empty until Init sets it. CharactersContainer compares it when a later AI leader draws a
    /// name.
    /// </summary>
    public string GetNickname() => _nickname;

    /// <summary>
    /// Looked up on each call, with the neutral colour when the team has no data.
    /// </summary>
    public ColorRgba GetCharacterColor() => GetTeamData()?.TeamColor ?? TeamMaterialsContainer.NeutralColor;

    /// <summary>The team's symbol, which tells it apart beside its colour.</summary>
    public TeamSymbol GetCharacterSymbol() => GetTeamData()?.Symbol ?? TeamSymbol.Circle;
}
