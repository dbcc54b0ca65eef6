using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.Templates;
using Swarmhold.Tests.Support;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Bases;

/// <summary>Bases made by the game's base template, over the game's team table.</summary>
internal sealed class BaseScene : IDisposable
{
    public BaseScene(int seed = 1)
    {
        Host = new TestHost(seed);
        Controller = Engine.CreateObject("BasesController").AddComponent<BasesController>();
        Content = GameContent.Load();
    }

    public TestHost Host { get; }
    public Engine Engine => Host.Engine;
    public BasesController Controller { get; }
    public GameContent Content { get; }
    public TeamMaterialsContainer Teams => Content.Teams;

    /// <summary>A base with a delivery radius of 0.7 × <paramref name="ringScale"/>, as a range ring of that scale gives.</summary>
    public Base AddBase(Vec3 position, int hp = 100, bool register = true, float ringScale = 10f)
    {
        var b = CreateBase(Engine, Content, position, hp, ringScale);
        if (register) Controller.AddBase(b);
        return b;
    }

    /// <summary>A base of team 0 as a level builds it, standing turned, its revive point 3 units in front.</summary>
    public static Base CreateBase(Engine engine, GameContent content, Vec3 position, int hp = 100, float ringScale = 10f, ObjectTemplate? warrior = null)
    {
        var team = new Team { TeamId = 0, Tuning = new TeamTuning { BaseHP = hp, BaseRadius = ringScale * BaseTemplate.RING_TO_RADIUS } };
        var template = BaseTemplate.Create(content, team, warrior ?? content.Warrior(team.Tuning), new Vec3(0, 0, 3));
        return engine.Instantiate(template, position, QuatMath.FromEuler(0, 70, 0)).GetComponent<Base>()!;
    }

    /// <summary>A leader object with only what the registry queries read: its place and its base.</summary>
    public Character AddCaller(Vec3 position, Base? ownBase)
    {
        var obj = Engine.CreateObject("Leader");
        obj.Transform.Position = position;
        var c = obj.AddComponent<Character>();
        c.Configure(Character.CharacterType.None, 0, new TeamTuning(), new LeaderParts { OwnBase = ownBase });
        return c;
    }

    /// <summary>Destroys a base the way a fatal run of hits does.</summary>
    public static void Destroy(Base b)
    {
        while (b.IsActive()) b.TakeDamage();
    }

    public void Dispose() => Host.Dispose();
}
