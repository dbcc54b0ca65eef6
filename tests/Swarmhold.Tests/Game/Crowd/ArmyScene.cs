using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.Crowd;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Tests.Game.Bases;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Crowd;

/// <summary>
/// One team on a small level: a base arming mobs for a leader with a ring of formation points.
/// The leader is an unsteered one (no mover), so it stays where a test puts it.
/// </summary>
internal sealed class ArmyScene : IDisposable
{
    public const int POINTS = 49;

    public ArmyScene(int seed = 1, int points = POINTS, Vec3? leaderPosition = null, int baseHp = 100)
    {
        Crowd = new CrowdScene(seed);
        var engine = Crowd.Engine;
        Content = GameContent.Load();

        var services = engine.CreateObject("Services");
        Bases = services.AddComponent<BasesController>();
        Characters = services.AddComponent<CharactersContainer>();
        Ui = services.AddComponent<UIController>();
        LevelEvents = services.AddComponent<LevelEvents>();
        CameraFollower = engine.CreateObject("CameraRig").AddComponent<CameraFollower>();

        WarriorTemplate = new ObjectTemplate("Warrior", BuildWarrior) { LocalScale = new Vec3(0.8f, 0.8f, 0.8f) };

        Base = BaseScene.CreateBase(engine, Content, Vec3.Zero, hp: baseHp, ringScale: 10f, warrior: WarriorTemplate);

        Leader = BuildLeader(engine, leaderPosition ?? new Vec3(0, 0, 20), points, Base, teamID: 0);
        _points = points;
    }

    private readonly int _points;
    private readonly List<(Character Leader, Base Base)> _rivals = new();

    public CrowdScene Crowd { get; }
    public Engine Engine => Crowd.Engine;
    public GameContent Content { get; }
    public TeamMaterialsContainer Teams => Content.Teams;
    public BasesController Bases { get; }
    public CharactersContainer Characters { get; }
    public UIController Ui { get; }
    public LevelEvents LevelEvents { get; }
    public CameraFollower CameraFollower { get; }
    public ObjectTemplate CreatingEffect => Content.CreationEffect;
    public ObjectTemplate WarriorTemplate { get; }
    public Base Base { get; }
    public Character Leader { get; }
    public WarriorsMover Formation => Leader.GetComponent<WarriorsMover>()!;
    public MobsContainer Mobs => Crowd.Container;

    private static void BuildWarrior(SceneObject o)
    {
        var body = o.AddComponent<Rigidbody>();
        body.Drag = 5f;
        var anim = o.AddComponent<Animator>();
        anim.AddBool("IsMoving");
        anim.AddBool("IsFiring");
        anim.AddFloat("MovementSpeed", 1f);
        o.AddComponent<Shooter>();
        var mesh = o.CreateChild("Body").AddComponent<SkinnedMeshRenderer>();
        o.AddComponent<WarriorMob>().Configure(new TeamTuning(), anim, o.CreateChild("Spine"), null, mesh);
    }

    /// <summary>A second team (id 1) with its own base; composed together with the first.</summary>
    public Character AddRival(Vec3 basePosition, Vec3 leaderPosition)
    {
        var rivalBase = BaseScene.CreateBase(Engine, Content, basePosition, warrior: WarriorTemplate);
        var rival = BuildLeader(Engine, leaderPosition, _points, rivalBase, teamID: 1);
        _rivals.Add((rival, rivalBase));
        return rival;
    }

    private Character BuildLeader(Engine engine, Vec3 position, int points, Base ownBase, int teamID)
    {
        var obj = engine.CreateObject("Leader");
        obj.Transform.Position = position;
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        obj.AddComponent<Shooter>();
        var formation = obj.AddComponent<WarriorsMover>();
        formation.Configure(new TeamTuning(), obj.CreateChild("ArmyLabel").AddComponent<UiText>(),
            new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 1.5f), new Keyframe(1, 1)));

        var model = obj.CreateChild("Model");
        model.CreateChild("Body").AddComponent<SkinnedMeshRenderer>();
        var holder = obj.CreateChild("Points");
        for (int i = 0; i < points; i++)
        {
            float angle = i * 0.5f;
            float radius = 1.5f + i * 0.05f;
            holder.CreateChild("Point" + i).Transform.LocalPosition = new Vec3(MathF.Sin(angle) * radius, 0, -MathF.Cos(angle) * radius);
        }

        var character = obj.AddComponent<Character>();
        var ring = obj.CreateChild("PushingRadius");
        ring.AddComponent<SpriteRenderer>();
        character.Configure(Character.CharacterType.None, teamID, new TeamTuning(), new LeaderParts
        {
            Model = model,
            OwnBase = ownBase,
            PushingRadius = ring,
            WarriorsPoints = holder,
            Materials = Teams,
        });
        return character;
    }

    /// <summary>The level-start order: the crowd, then the leader, then its base.</summary>
    public ArmyScene Compose()
    {
        Crowd.InitCrowd();
        Leader.Init(Mobs, CameraFollower, Characters, Ui, Bases, LevelEvents);
        Characters.AddCharacter(Leader);
        foreach (var (rival, _) in _rivals)
        {
            rival.Init(Mobs, CameraFollower, Characters, Ui, Bases, LevelEvents);
            Characters.AddCharacter(rival);
        }
        Base.Init(Mobs, LevelEvents);
        Bases.AddBase(Base);
        foreach (var (_, rivalBase) in _rivals)
        {
            rivalBase.Init(Mobs, LevelEvents);
            Bases.AddBase(rivalBase);
        }
        return this;
    }

    public Mob AddMob(Vec3 position) => Crowd.AddMob(position);

    /// <summary>A mover's delivery: hand the mob to the base, then take it out of play.</summary>
    public void Deliver(Mob mob, bool instant = false)
    {
        Base.StartCreatingWarrior(mob.SceneObject, Leader, instant);
        Mobs.RemoveBot(mob.SceneObject);
    }

    public List<WarriorMob> AllWarriors(bool includeInactive = false) => Engine.FindObjectsOfType<WarriorMob>(includeInactive);

    /// <summary>Gives the leader finished warriors at once, as if delivered earlier.</summary>
    public List<WarriorMob> GiveWarriors(int count, Character? leader = null)
    {
        leader ??= Leader;
        var result = new List<WarriorMob>();
        for (int i = 0; i < count; i++)
        {
            var obj = Engine.Instantiate(WarriorTemplate, leader.Transform.Position);
            var warrior = obj.GetComponent<WarriorMob>()!;
            warrior.Init(Mobs, leader, Teams.Materials[leader.GetTeamID()].Material, leader.GetAttacker());
            leader.IterateBotsAmount();
            leader.AddNewWarriorMob(obj);
            result.Add(warrior);
        }
        return result;
    }

    public void Dispose() => Crowd.Dispose();
}
