using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Content.Levels;
using Swarmhold.Platform;
using Swarmhold.Tests.Support;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Bases;

/// <summary>Hand-built bases with their bar, ring, collider and team looks, over a small team table.</summary>
internal sealed class BaseScene : IDisposable
{
    public static readonly ColorRgba Red = new(1, 0, 0, 1);
    public static readonly ColorRgba Blue = new(0, 0, 1, 1);

    public BaseScene(int seed = 1)
    {
        Host = new TestHost(seed);
        Controller = Engine.CreateObject("BasesController").AddComponent<BasesController>();
        Teams = CreateTeams();
        Explosion = new ObjectTemplate("Explosion", o => o.AddComponent<ParticleEffect>());
    }

    public TestHost Host { get; }
    public Engine Engine => Host.Engine;
    public BasesController Controller { get; }
    public TeamMaterialsContainer Teams { get; }
    public ObjectTemplate Explosion { get; }

    public Base AddBase(Vec3 position, int hp = 100, bool register = true, float ringScale = 10f, ObjectTemplate? creatingEffect = null)
    {
        var b = CreateBase(Engine, Teams, Explosion, position, hp, ringScale, creatingEffect: creatingEffect);
        if (register) Controller.AddBase(b);
        return b;
    }

    public static TeamMaterialsContainer CreateTeams() => new()
    {
        Materials =
        [
            new TeamMaterialsContainer.TeamData { Material = new Material("Red", Red), TeamColor = Red },
            new TeamMaterialsContainer.TeamData { Material = new Material("Blue", Blue), TeamColor = Blue },
        ],
    };

    /// <summary>A base with every part a level gives it: looks for teams 0 and 1, bar, ring, collider, revive point.</summary>
    public static Base CreateBase(Engine engine, TeamMaterialsContainer teams, ObjectTemplate? explosion, Vec3 position, int hp = 100, float ringScale = 10f,
        ObjectTemplate? warrior = null, ObjectTemplate? creatingEffect = null)
    {
        var obj = engine.CreateObject("Base");
        obj.Transform.Position = position;
        obj.Transform.Rotation = QuatMath.FromEuler(0, 70, 0);
        var b = obj.AddComponent<Base>();
        var collider = obj.AddComponent<SphereCollider>();
        collider.IsTrigger = true;

        var ring = obj.CreateChild("Range");
        ring.Transform.LocalScale = new Vec3(ringScale, 1, ringScale);
        var rangeSprite = ring.AddComponent<SpriteRenderer>();

        var rotator = obj.CreateChild("SliderRotator");
        var bar = rotator.CreateChild("Bar");
        var slider = bar.AddComponent<UiSlider>();
        var fill = bar.CreateChild("Fill").AddComponent<UiImage>();
        var back = bar.CreateChild("Background").AddComponent<UiImage>();
        slider.Fill = fill;
        slider.Background = back;

        var meshes = new List<Base.BaseMeshTypeMap>();
        for (int team = 0; team < 2; team++)
            meshes.Add(new Base.BaseMeshTypeMap { TeamID = team, Mesh = obj.CreateChild("Look" + team) });

        var revive = obj.CreateChild("Revive");
        revive.Transform.LocalPosition = new Vec3(0, 0, 3);
        b.Configure(0, new TeamTuning { BaseHP = hp }, new BaseParts
        {
            Meshes = meshes,
            Materials = teams,
            WarriorTemplate = warrior,
            CreatingParticle = creatingEffect,
            ExplosionParticle = explosion,
            HPSlider = slider,
            SliderRotator = rotator,
            SliderImages = [fill, back],
            Collider = collider,
            RangeSprite = rangeSprite,
            RevivePoint = revive,
        });
        return b;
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
