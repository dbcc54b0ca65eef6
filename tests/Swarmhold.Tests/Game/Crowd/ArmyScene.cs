using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.SceneBuilding;
using Swarmhold.Game.Crowd;
using Swarmhold.Tests.Support;
using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Crowd;

/// <summary>
/// One team on a small level built by the game's own level builder: a base at the origin arming
/// mobs for a leader with a spiral of formation points. The leader is of no type, so no mover
/// steers it and it stays where a test puts it; the player's team stands in a far corner, out of
/// the way.
/// </summary>
internal sealed class ArmyScene : IDisposable
{
    public const int POINTS = 49;
    public const int TEAM = 0;
    public const int RIVAL_TEAM = 1;
    private const int PLAYER_TEAM = 2;
    private const float GROUND = 220f;

    private readonly List<Team> _teams = new();
    private readonly Formation _formation;

    public ArmyScene(int seed = 1, int points = POINTS, Vec2? leaderPosition = null, int baseHp = 100)
    {
        Host = new TestHost(seed);
        Content = GameContent.Load();
        _formation = new Formation { Points = Spiral(points) };
        _teams.Add(new Team
        {
            TeamId = TEAM,
            Type = Character.CharacterType.None,
            Base = Vec2.Zero,
            Leader = leaderPosition ?? new Vec2(0, 20),
            Formation = _formation,
            Tuning = new TeamTuning { BaseRadius = 7f, BaseHP = baseHp },
        });
        _teams.Add(new Team { TeamId = PLAYER_TEAM, Type = Character.CharacterType.Player, Base = new Vec2(-95, -95), Leader = new Vec2(-90, -90) });
    }

    /// <summary>Points winding out from the leader, one every half radian, so every slot is at a different distance.</summary>
    private static List<Vec2> Spiral(int points)
    {
        var list = new List<Vec2>(points);
        for (int i = 0; i < points; i++)
        {
            float angle = i * 0.5f;
            float radius = 1.5f + i * 0.05f;
            list.Add(new Vec2(MathF.Sin(angle) * radius, -MathF.Cos(angle) * radius));
        }
        return list;
    }

    public TestHost Host { get; }
    public Engine Engine => Host.Engine;
    public GameContent Content { get; }
    public TeamMaterialsContainer Teams => Content.Teams;
    public Base Base { get; private set; } = null!;
    public Character Leader { get; private set; } = null!;
    /// <summary>What the base arms a mob into.</summary>
    public ObjectTemplate WarriorTemplate => Base.GetParts()!.WarriorTemplate!;
    public WarriorsMover Formation => Leader.GetComponent<WarriorsMover>()!;
    public MobsContainer Mobs => Base.GetMobsContainer()!;

    /// <summary>A second team with its own base; it stands in the same level.</summary>
    public void AddRival(Vec2 basePosition, Vec2 leaderPosition) =>
        _teams.Add(new Team { TeamId = RIVAL_TEAM, Type = Character.CharacterType.None, Base = basePosition, Leader = leaderPosition, Formation = _formation });

    public Character Rival => LeaderOf(RIVAL_TEAM);

    /// <summary>Builds the level and runs its first frame, in which it composes itself; mobs placed before are in play.</summary>
    public ArmyScene Compose()
    {
        LevelSceneBuilder.Build(Engine, Content, new Level { Name = "Army", Ground = new Ground { Size = new Vec2(GROUND, GROUND) }, Teams = _teams });
        Leader = LeaderOf(TEAM);
        Base = Engine.FindObjectsOfType<Base>().Find(b => b.GetTeamID() == TEAM)!;
        Host.RunFrames(1);
        return this;
    }

    private Character LeaderOf(int team) => Engine.FindObjectsOfType<Character>().Find(c => c.GetTeamID() == team)!;

    /// <summary>A mob of the level's kind standing at <paramref name="position"/>.</summary>
    public Mob AddMob(Vec3 position) =>
        Engine.Instantiate(Content.Mob, position, System.Numerics.Quaternion.Identity).GetComponent<Mob>()!;

    /// <summary>A mover's delivery: hand the mob to the base, then take it out of play.</summary>
    public void Deliver(Mob mob, bool instant = false)
    {
        // The base receives the mob while it is still in play, and only then is it removed. The
        // warrior goes to the first team's leader, never to a rival.
        Base.StartCreatingWarrior(mob.SceneObject, Leader, instant);
        Mobs.RemoveBot(mob.SceneObject);
    }

    /// <summary>Takes a mob out of play and pools it, as a base does when it arms it.</summary>
    public void Pool(Mob mob) => CrowdScene.Pool(Mobs, mob);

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

    public void Dispose() => Host.Dispose();
}
