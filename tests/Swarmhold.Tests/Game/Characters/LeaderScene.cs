using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Common;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.Crowd;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Tests.Support;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Characters;

/// <summary>
/// A hand-built level: the single services, a crowd, and leaders each with model, radius sprite,
/// formation points, spine, weapon, shooter and base, initialised the way level composition does.
/// </summary>
internal sealed class LeaderScene : IDisposable
{
    public static readonly ColorRgba Red = new(1, 0, 0, 1);
    public static readonly ColorRgba Blue = new(0, 0, 1, 1);
    public static readonly ColorRgba Green = new(0, 1, 0, 1);

    public LeaderScene(int seed = 1, float frameSeconds = TestHost.FrameSeconds)
    {
        Host = new TestHost(seed);
        FrameSeconds = frameSeconds;
        Engine.Physics.Gravity = Vec3.Zero;
        Characters = Engine.CreateObject("CharactersContainer").AddComponent<CharactersContainer>();
        Bases = Engine.CreateObject("BasesController").AddComponent<BasesController>();
        MobsMovement = Engine.CreateObject("MobsMovement").AddComponent<MobsMovement>();
        Camera = Engine.CreateObject("CameraFollower").AddComponent<CameraFollower>();
        Ui = Engine.CreateObject("UIController").AddComponent<UIController>();
        LevelEvents = Engine.CreateObject("LevelEvents").AddComponent<LevelEvents>();
        Teams = new TeamMaterialsContainer
        {
            Materials =
            [
                new TeamMaterialsContainer.TeamData { Material = new Material("Red", Red), TeamColor = Red },
                new TeamMaterialsContainer.TeamData { Material = new Material("Blue", Blue), TeamColor = Blue },
                new TeamMaterialsContainer.TeamData { Material = new Material("Green", Green), TeamColor = Green },
            ],
        };
        Projectile = new ObjectTemplate("Projectile", _ => { });
        WarriorTemplate = new ObjectTemplate("Warrior", BuildWarrior);
        Nicks = new Nicknames { _nicks = ["Ant", "Bee", "Cricket"] };
        Ui._waitingPanel = Ui.SceneObject.CreateChild("WaitingPanel");
        Ui._waitingPanel.SetActive(false);
        Ui._loseScreen = Ui.SceneObject.CreateChild("LoseScreen");
        Ui._loseScreen.SetActive(false);
        LevelEvents.Init(Ui, Bases, Camera);
    }

    public TestHost Host { get; }
    public float FrameSeconds { get; }
    public Engine Engine => Host.Engine;
    public CharactersContainer Characters { get; }
    public BasesController Bases { get; }
    public MobsMovement MobsMovement { get; }
    public MobsContainer Mobs { get; } = new();
    public CameraFollower Camera { get; }
    public UIController Ui { get; }
    public LevelEvents LevelEvents { get; }
    public TeamMaterialsContainer Teams { get; }
    public ObjectTemplate Projectile { get; }
    public ObjectTemplate WarriorTemplate { get; }
    public Nicknames Nicks { get; }

    public void RunFrames(int n) => Host.RunFrames(n, FrameSeconds);
    public void RunSeconds(float s) => Host.RunSeconds(s, FrameSeconds);

    private static void BuildWarrior(SceneObject o)
    {
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        o.AddComponent<Shooter>();
        o.AddComponent<WarriorMob>();
    }

    public Mob AddMob(Vec3 position)
    {
        var obj = Engine.CreateObject("Mob");
        obj.Tag = MobsContainer.MOB_TAG;
        obj.Transform.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var anim = obj.AddComponent<Animator>();
        anim.AddBool("IsWalking", true);
        anim.AddBool("IsRunningOut");
        anim.AddBool("IsIdle");
        var mob = obj.AddComponent<Mob>();
        mob.Configure(anim, null);
        return mob;
    }

    /// <summary>Takes the mobs placed so far into play (level composition does this before the leaders).</summary>
    public void InitCrowd()
    {
        Mobs.Init(MobsMovement);
        MobsMovement.Init(Mobs.GetMobsList());
    }

    /// <summary>A base with a delivery radius and a revive point 3 units in front of it.</summary>
    public Base AddBase(Vec3 position, float radius = 2f, int hp = 100)
    {
        var obj = Engine.CreateObject("Base");
        obj.Transform.Position = position;
        var b = obj.AddComponent<Base>();
        var collider = obj.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = radius;
        var revive = obj.CreateChild("Revive");
        revive.Transform.LocalPosition = new Vec3(0, 0, 3);
        b.Configure(0, new TeamTuning { BaseHP = hp }, new BaseParts
        {
            Materials = Teams,
            WarriorTemplate = WarriorTemplate,
            Collider = collider,
            RevivePoint = revive,
        });
        b.Init(Mobs, LevelEvents);
        Bases.AddBase(b);
        return b;
    }

    /// <summary>A leader with everything its Init looks for, initialised and registered; its base stands far behind it unless given.</summary>
    public Character AddLeader(Character.CharacterType type, int teamID, Vec3 position, Base? ownBase = null, int points = 6, bool visible = true, bool init = true, TeamTuning? tuning = null)
    {
        ownBase ??= AddBase(position + new Vec3(0, 0, -40));
        var obj = Engine.CreateObject(type + "Leader" + teamID);
        if (type == Character.CharacterType.Player) obj.Tag = "Player";
        obj.Transform.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 5f;
        obj.AddComponent<WarriorsMover>();
        var shooter = obj.AddComponent<Shooter>();
        shooter.Configure(Projectile, null);
        if (type == Character.CharacterType.Enemy) obj.AddComponent<NavAgent>();
        var checker = obj.AddComponent<VisibleChecker>();
        checker.IsVisible = visible;
        var weapon = obj.AddComponent<WeaponContainer>();

        var model = obj.CreateChild("Model");
        var mesh = model.AddComponent<SkinnedMeshRenderer>();
        mesh.SharedMaterial = new Material("Plain", ColorRgba.White);
        var anim = model.AddComponent<Animator>();
        anim.AddBool("IsMoving");
        anim.AddBool("IsFiring");
        anim.AddFloat("MovementSpeed", 1f);
        var spine = model.CreateChild("Spine");
        model.AddComponent<RestPoseRig>().Bone = spine.Transform;

        weapon._weapon = model.CreateChild("Weapon");
        weapon._idlePoint = model.CreateChild("Idle");
        weapon._idlePoint.Transform.LocalPosition = new Vec3(0.3f, 1f, 0f);
        weapon._fightingPoint = model.CreateChild("Fighting");
        weapon._fightingPoint.Transform.LocalPosition = new Vec3(0f, 1.2f, 0.4f);
        weapon._shotEndPoint = weapon._weapon.CreateChild("Muzzle");
        weapon._shotEndPoint.Transform.LocalPosition = new Vec3(0, 0, 0.5f);

        var radius = obj.CreateChild("PushingRadius");
        radius.AddComponent<SpriteRenderer>();

        var pointsHolder = obj.CreateChild("Points");
        for (int i = 0; i < points; i++)
            pointsHolder.CreateChild("Point" + i).Transform.LocalPosition = new Vec3(i % 3 - 1, 0, -1 - i / 3);

        var c = obj.AddComponent<Character>();
        c.Configure(type, teamID, tuning ?? new TeamTuning(), new LeaderParts
        {
            Model = model,
            OwnBase = ownBase,
            PushingRadius = radius,
            WarriorsPoints = pointsHolder,
            Spine = spine,
            Animator = anim,
            Weapons = weapon,
            Visible = checker,
            Materials = Teams,
            Nicknames = Nicks,
        });
        if (init) Init(c);
        return c;
    }

    /// <summary>Keeps a leader where it stands: its body no longer integrates the mover's pushes.</summary>
    public static Character Pin(Character c)
    {
        c.GetComponent<Rigidbody>()!.IsKinematic = true;
        return c;
    }

    public void Init(Character c)
    {
        c.Init(Mobs, Camera, Characters, Ui, Bases, LevelEvents);
        Characters.AddCharacter(c);
    }

    /// <summary>Warriors standing beside the leader, already in its formation (as a finished creation leaves them).</summary>
    public List<WarriorMob> AddWarriors(Character leader, int n)
    {
        var result = new List<WarriorMob>(n);
        var mover = leader.GetComponent<WarriorsMover>()!;
        for (int i = 0; i < n; i++)
        {
            var obj = Engine.Instantiate(WarriorTemplate, leader.Transform.Position + new Vec3(0.1f * i, 0, -1));
            var warrior = obj.GetComponent<WarriorMob>()!;
            warrior.Init(Mobs, leader, Teams.Materials[0].Material, leader.GetAttacker());
            mover.AddWarrior(obj);
            leader._botsAmount++;
            result.Add(warrior);
        }
        return result;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Puts the spine back to its rest pose every frame, as an animated rig does.</summary>
internal sealed class RestPoseRig : AnimationRig
{
    public Transform? Bone;

    public override void Pose(float deltaTime)
    {
        if (Bone is not null) Bone.LocalRotation = System.Numerics.Quaternion.Identity;
    }
}

/// <summary>Something a shot can hit: counts its hits.</summary>
internal sealed class HitProbe : Component, ITakeDamage
{
    public int Hits;

    public void TakeDamage() => Hits++;

    public Vec3 GetPosition() => Transform.Position;

    public bool IsHaveTransform() => this.Exists();
}
