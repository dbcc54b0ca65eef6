using Swarmhold.Game.LevelFiles;

namespace Swarmhold.Game.Bases;

/// <summary>A team's base: arms delivered mobs, holds hit points, falls for good.</summary>
public sealed class Base : Component, ITakeDamage
{
    public sealed class BaseMeshTypeMap
    {
        public int TeamID;
        public SceneObject? Mesh;
    }

    private const int MAX_BOTS_TO_START_WARRIOR = 48;
    private const float CREATION_STEP_SECONDS = 0.5f;
    private const float ATTACK_STOP_SECONDS = 2f;

    public readonly Signal OnBaseDestroyed = new();
    public readonly Signal OnBaseAttacked = new();
    public readonly Signal OnBaseAttackStop = new();

    private List<BaseMeshTypeMap> _baseMeshes = new();
    private TeamMaterialsContainer? _materialsContainer;
    private ObjectTemplate? _warriorTemplate;
    private ObjectTemplate? _creatingParticle;
    private ObjectTemplate? _explosionParticle;
    private UiSlider? _HPSlider;
    private SceneObject? _sliderRotator;
    private UiImage[] _sliderImages = [];
    private SphereCollider? _collider;
    private SpriteRenderer? _rangeSprite;
    private SceneObject? _revivePoint;
    private int _HP = 100;
    private BaseParts? _parts;

    internal MobsContainer? _mobsContainer;
    internal LevelEvents? _levelEvents;
    internal int _teamID;
    /// <summary>
    /// Copied from _HP on the first frame, so a value set on _HP before then counts as a full bar.
    /// </summary>
    internal int _startHPValue;
    internal bool _isPlayerBase;

    /// <summary>Gives the base its team, its hit points and the parts its object was built with; made where the object is built, before <see cref="Init"/>.</summary>
    public void Configure(int teamID, TeamTuning tuning, BaseParts parts)
    {
        _teamID = teamID;
        _HP = tuning.BaseHP;
        _parts = parts;
        _baseMeshes = parts.Meshes;
        _materialsContainer = parts.Materials;
        _warriorTemplate = parts.WarriorTemplate;
        _creatingParticle = parts.CreatingParticle;
        _explosionParticle = parts.ExplosionParticle;
        _HPSlider = parts.HPSlider;
        _sliderRotator = parts.SliderRotator;
        _sliderImages = parts.SliderImages;
        _collider = parts.Collider;
        _rangeSprite = parts.RangeSprite;
        _revivePoint = parts.RevivePoint;
        // Made ahead of play: a birth runs for each warrior counted (an army stops at the cap), an
        // alert for two seconds after each hit (never more than the hit points).
        WarriorBirth.Stock(_spareBirths, MAX_BOTS_TO_START_WARRIOR + 1);
        BaseAlert.Stock(_spareAlerts, _HP);
    }

    /// <summary>Without level events (the lobby's attract view) a fallen base ends nothing.</summary>
    public void Init(MobsContainer mobsContainer, LevelEvents? levelEvents)
    {
        _mobsContainer = mobsContainer;
        _levelEvents = levelEvents;
    }

    /// <summary>
    /// Sizes the collider from the range sprite, so the two scale together: a sprite scale of 10
    /// gives a radius of 7.
    /// </summary>
    protected override void OnFirstFrame()
    {
        _startHPValue = _HP;
        if (_HPSlider is not null) _HPSlider.Value = 1f;
        if (_collider is not null && _rangeSprite is not null)
            _collider.Radius = _rangeSprite.Transform.LocalScale.X * 0.7f;
        // Every base's bar faces the same way, whatever the base's own rotation.
        if (_sliderRotator is not null) _sliderRotator.Transform.Rotation = QuatMath.FromEuler(0f, -180f, 0f);
    }

    public void SetTeamID(int id, bool isPlayerBase)
    {
        // Stored before the colour is fetched, because GetBaseColor looks the team up by this
        // field.
        _teamID = id;
        _isPlayerBase = isPlayerBase;
        var c = GetBaseColor();
        if (_rangeSprite is not null) _rangeSprite.Color = c;
        if (_sliderImages.Length > 0 && _sliderImages[0] is { } fill) fill.Color = c;
        if (_sliderImages.Length > 1 && _sliderImages[1] is { } background) background.Color = c.WithAlpha(0.2f);
        // Leaves only the meshes mapped to this team switched on; an id without a mapping shows
        // none of them.
        for (int i = 0; i < _baseMeshes.Count; i++)
            _baseMeshes[i].Mesh?.SetActive(_baseMeshes[i].TeamID == id);
    }

    /// <summary>Turns a delivered mob into a warrior of <paramref name="character"/>; the count goes up at once.</summary>
    public void StartCreatingWarrior(SceneObject mob, Character character, bool isPlaceInstantlyAtPlayer)
    {
        if (character._botsAmount > MAX_BOTS_TO_START_WARRIOR) return;
        if (!SceneObject.ActiveInHierarchy) return;
        StartUnkeptRoutine(WarriorBirth.Take(_spareBirths).For(this, mob, character, isPlaceInstantlyAtPlayer));
        _levelEvents?.Feed.Tell(new Happening(HappeningKind.Delivered, Transform.Position, character, this));
    }

    private readonly Stack<WarriorBirth> _spareBirths = new();
    private readonly Stack<BaseAlert> _spareAlerts = new();

    /// <summary>Between the steps of a warrior's birth: the next frame when placed at the leader, else a short pause.</summary>
    private static Wait BirthPause(bool isPlaceInstantlyAtPlayer) =>
        isPlaceInstantlyAtPlayer ? Wait.NextFrame : Wait.Seconds(CREATION_STEP_SECONDS);

    /// <summary>The birth's middle step: the mob leaves the crowd and a warrior stands in its place; none if the leader fell meanwhile.</summary>
    private SceneObject? MakeWarrior(SceneObject mob, Character character, bool isPlaceInstantlyAtPlayer)
    {
        // The leader died meanwhile: the mob stays taken where it is.
        if (!character.IsActive()) return null;

        var mobs = _mobsContainer!;
        mobs.RemoveBot(mob);
        mob.SetActive(false);
        mobs.DeactivateMob(mob);

        var team = GetTeamData();
        var template = _warriorTemplate!;
        var warrior = Engine.Instantiate(template);
        warrior.GetComponent<WarriorMob>()?.Init(mobs, character, team.Material, character.GetAttacker());

        var t = warrior.Transform;
        if (isPlaceInstantlyAtPlayer)
        {
            var leader = character.Transform.Position;
            var p = Engine.Random.InsideUnitCircle();
            t.Position = new Vec3(leader.X + p.X, leader.Y, leader.Z + p.Y);
        }
        else
        {
            t.Position = mob.Transform.Position;
        }

        if (!isPlaceInstantlyAtPlayer && _creatingParticle is not null)
        {
            var effect = Engine.Instantiate(_creatingParticle);
            effect.GetComponent<CreatingParticle>()?.InitColor(team.TeamColor);
            effect.Transform.Position = t.Position;
        }

        t.Rotation = mob.Transform.Rotation;
        t.LocalScale = template.LocalScale;
        if (warrior.GetComponent<WarriorMob>() is { } made)
            _levelEvents?.Feed.Tell(new Happening(HappeningKind.WarriorCreated, t.Position, character, this, made));
        return warrior;
    }

    /// <summary>The birth's last step: the warrior joins its leader, or goes if the leader fell meanwhile.</summary>
    private void JoinLeader(SceneObject warrior, Character character)
    {
        if (!character.IsActive())
        {
            Engine.Recycle(warrior);
            return;
        }
        Engine.Sound.Play(SoundId.Recruit, warrior.Transform.Position);
        character.AddNewWarriorMob(warrior);
    }

    /// <summary>A delivered mob becoming a warrior: counted at once, made after a pause, joining after another.</summary>
    private sealed class WarriorBirth : ReusedRoutine<WarriorBirth>
    {
        private Base? _base;
        private SceneObject? _mob;
        // Waits a pause before it joins; held by its life, like every warrior kept across frames.
        private ObjectRef _warrior;
        private Character? _character;
        private bool _instant;

        public WarriorBirth For(Base home, SceneObject mob, Character character, bool isPlaceInstantlyAtPlayer)
        {
            _base = home;
            _mob = mob;
            _character = character;
            _instant = isPlaceInstantlyAtPlayer;
            return this;
        }

        protected override bool Step(int step, out Wait wait)
        {
            wait = BirthPause(_instant);
            switch (step)
            {
                case 0:
                    _character!.IterateBotsAmount();
                    return true;
                case 1:
                    var made = _base!.MakeWarrior(_mob!, _character!, _instant);
                    _warrior = made;
                    return made is not null;
                case 2:
                    if (_warrior.Alive is { } warrior) _base!.JoinLeader(warrior, _character!);
                    return false;
                default:
                    return false;
            }
        }

        protected override void Clear()
        {
            _base = null;
            _mob = null;
            _warrior = default;
            _character = null;
        }
    }

    public void TakeDamage()
    {
        // A destroyed base ignores hits.
        if (!SceneObject.ActiveSelf) return;
        _HP--;
        if (_HPSlider is not null) _HPSlider.Value = (float)_HP / _startHPValue;
        if (_HP > 0)
        {
            Engine.Sound.Play(SoundId.BaseHit, Transform.Position);
            StartUnkeptRoutine(BaseAlert.Take(_spareAlerts).For(this, _HP));
            _levelEvents?.Feed.Tell(new Happening(HappeningKind.BaseHit, Transform.Position, Base: this));
            return;
        }

        Engine.Sound.Play(SoundId.Explosion, Transform.Position);
        if (_explosionParticle is not null) Engine.Instantiate(_explosionParticle, Transform.Position, Quat.Identity);
        _levelEvents?.Feed.Tell(new Happening(HappeningKind.BaseFell, Transform.Position, Base: this));
        // The leader goes down with its base before the end-of-game check looks at the bases.
        OnBaseDestroyed.Raise();
        SceneObject.SetActive(false);
        _levelEvents?.CheckForEndgame();
    }

    /// <summary>A hit raises the alarm; it is called off after a quiet spell with no further hit.</summary>
    private sealed class BaseAlert : ReusedRoutine<BaseAlert>
    {
        private Base? _base;
        private int _hpOnStart;

        public BaseAlert For(Base home, int hpOnStart)
        {
            _base = home;
            _hpOnStart = hpOnStart;
            return this;
        }

        protected override bool Step(int step, out Wait wait)
        {
            wait = Wait.Seconds(ATTACK_STOP_SECONDS);
            var home = _base!;
            if (step == 0)
            {
                home.OnBaseAttacked.Raise();
                return true;
            }
            if (home._HP == _hpOnStart) home.OnBaseAttackStop.Raise();
            return false;
        }

        protected override void Clear() => _base = null;
    }

    public float GetRadius() => _collider?.Radius ?? 0f;

    public int GetTeamID() => _teamID;

    public int GetHP() => _HP;

    /// <summary>The level's mobs, as Init handed them over; none before.</summary>
    public MobsContainer? GetMobsContainer() => _mobsContainer;

    /// <summary>The parts its template built; none before <see cref="Configure"/>.</summary>
    public BaseParts? GetParts() => _parts;

    public bool IsPlayerBase() => _isPlayerBase;

    public ColorRgba GetBaseColor() => GetTeamData().TeamColor;

    /// <summary>
    /// Falls back to the base's own position when no revive point is set.
    /// </summary>
    public Vec3 GetRevivePosition() => (_revivePoint ?? SceneObject).Transform.Position;

    public ObjectTemplate? GetCreatingParticleTemplate() => _creatingParticle;

    public Vec3 GetPosition() => Transform.Position;

    public bool IsHaveTransform() => this.Exists();

    /// <summary>Standing: the base's object is switched on.</summary>
    public bool IsActive() => this.Exists() && SceneObject.ActiveSelf;

    private TeamMaterialsContainer.TeamData GetTeamData()
    {
        // Without an assigned table an empty one is created and kept, so the team resolves to
        // neutral grey and the missing id is logged once, not on every call.
        _materialsContainer ??= new TeamMaterialsContainer();
        return _materialsContainer.GetTeamData(_teamID, Engine.Log);
    }
}
