using Swarmhold.Game.Bases;
using Swarmhold.Game.Boot;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Common;
using Swarmhold.Game.Crowd;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Game.HudBuilding;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.SceneBuilding;
using Swarmhold.Game.Templates;
using Swarmhold.Tests.Support;
using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Characters;

/// <summary>
/// Leaders and bases made one by one by the game's own templates, over the game's team table, and
/// the services and HUD a level has; each leader is wired the way a level's composition wires it.
/// </summary>
internal sealed class LeaderScene : IDisposable
{
    public LeaderScene(int seed = 1, float frameSeconds = TestHost.FrameSeconds)
    {
        Host = new TestHost(seed);
        FrameSeconds = frameSeconds;
        Content = GameContent.Load();
        Characters = Engine.CreateObject("CharactersContainer").AddComponent<CharactersContainer>();
        Bases = Engine.CreateObject("BasesController").AddComponent<BasesController>();
        MobsMovement = Engine.CreateObject("MobsMovement").AddComponent<MobsMovement>();
        Camera = Engine.CreateObject("CameraFollower").AddComponent<CameraFollower>();
        LevelEvents = Engine.CreateObject("LevelEvents").AddComponent<LevelEvents>();
        Ui = HudBuilder.Build(Engine, Content);
        LevelEvents.Init(Ui, Bases, Camera);
    }

    public TestHost Host { get; }
    public float FrameSeconds { get; }
    public Engine Engine => Host.Engine;
    public GameContent Content { get; }
    public CharactersContainer Characters { get; }
    public BasesController Bases { get; }
    public MobsMovement MobsMovement { get; }
    public MobsContainer Mobs { get; } = new();
    public CameraFollower Camera { get; }
    public UIController Ui { get; }
    public LevelEvents LevelEvents { get; }
    public TeamMaterialsContainer Teams => Content.Teams;
    public Nicknames Nicks => Content.Nicknames;

    public void RunFrames(int n) => Host.RunFrames(n, FrameSeconds);
    public void RunSeconds(float s) => Host.RunSeconds(s, FrameSeconds);

    /// <summary>A mob of the level's kind standing at <paramref name="position"/>.</summary>
    public Mob AddMob(Vec3 position) =>
        Engine.Instantiate(Content.Mob, position, System.Numerics.Quaternion.Identity).GetComponent<Mob>()!;

    /// <summary>Takes the mobs placed so far into play (level composition does this before the leaders).</summary>
    public void InitCrowd()
    {
        // The container goes first, because the movement is initialised with the list that the
        // container returns.
        Mobs.Init(MobsMovement);
        MobsMovement.Init(Mobs.GetMobsList());
    }

    /// <summary>A base with a delivery radius and a revive point 3 units in front of it, initialised and registered.</summary>
    public Base AddBase(Vec3 position, float radius = 2f, int hp = 100, int teamID = 0)
    {
        var team = new Team { TeamId = teamID, Tuning = new TeamTuning { BaseHP = hp, BaseRadius = radius } };
        var template = BaseTemplate.Create(Content, team, Content.Warrior(team.Tuning), new Vec3(0, 0, 3));
        var b = Engine.Instantiate(template, position, System.Numerics.Quaternion.Identity).GetComponent<Base>()!;
        b.Init(Mobs, LevelEvents);
        Bases.AddBase(b);
        return b;
    }

    /// <summary>
    /// A leader initialised and registered. Without a base given, the level builder makes its team,
    /// leader and base together, the base far behind it, and the base is wired after the leader as a
    /// level's composition does.
    /// </summary>
    public Character AddLeader(Character.CharacterType type, int teamID, Vec3 position, Base? ownBase = null, int points = 6, bool visible = true, TeamTuning? tuning = null)
    {
        var basePosition = ownBase?.Transform.Position ?? position + new Vec3(0, 0, -40);
        var team = new Team
        {
            TeamId = teamID,
            Type = type,
            Leader = new Vec2(position.X, position.Z),
            Base = new Vec2(basePosition.X, basePosition.Z),
            Formation = new Formation { Count = points },
            Tuning = tuning ?? new TeamTuning(),
        };
        var obj = ownBase is null
            ? LevelSceneBuilder.BuildTeam(Engine, Content, team)
            : Engine.Instantiate(LeaderTemplate.Create(Content, team, ownBase), position, System.Numerics.Quaternion.Identity);
        // The builder stands a leader on the ground; a test may hold it higher.
        obj.Transform.Position = position;
        var c = obj.GetComponent<Character>()!;
        if (c.GetParts()!.Visible is { } checker) checker.IsVisible = visible;
        Init(c);
        if (ownBase is null)
        {
            var b = c.GetThisBase()!;
            b.Init(Mobs, LevelEvents);
            Bases.AddBase(b);
        }
        return c;
    }

    /// <summary>Keeps a leader where it stands: its body no longer integrates the mover's pushes.</summary>
    public static Character Pin(Character c)
    {
        c.GetComponent<Rigidbody>()!.IsKinematic = true;
        return c;
    }

    private void Init(Character c)
    {
        c.Init(Mobs, Camera, Characters, Ui, Bases, LevelEvents);
        Characters.AddCharacter(c);
    }

    /// <summary>Warriors of the leader's base standing beside the leader, already in its formation (as a finished creation leaves them).</summary>
    public List<WarriorMob> AddWarriors(Character leader, int n)
    {
        var result = new List<WarriorMob>(n);
        var mover = leader.GetComponent<WarriorsMover>()!;
        var template = leader.GetThisBase()!.GetParts()!.WarriorTemplate!;
        for (int i = 0; i < n; i++)
        {
            var obj = Engine.Instantiate(template, leader.Transform.Position + new Vec3(0.1f * i, 0, -1));
            var warrior = obj.GetComponent<WarriorMob>()!;
            warrior.Init(Mobs, leader, Teams.Materials[leader.GetTeamID()].Material, leader.GetAttacker());
            mover.AddWarrior(obj);
            leader._botsAmount++;
            result.Add(warrior);
        }
        return result;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Something a shot can hit: counts its hits.</summary>
internal sealed class HitProbe : Component, ITakeDamage
{
    public int Hits;

    /// <summary>
    /// There is no health and no limit, so a shot that hits twice shows up as a count of 2.
    /// </summary>
    public void TakeDamage() => Hits++;

    public Vec3 GetPosition() => Transform.Position;

    public bool IsHaveTransform() => this.Exists();
}
