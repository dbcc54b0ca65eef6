using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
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

    public Base AddBase(Vec3 position, int hp = 100, bool register = true, float ringScale = 10f)
    {
        var b = CreateBase(Engine, Teams, Explosion, position, hp, ringScale);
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
    public static Base CreateBase(Engine engine, TeamMaterialsContainer teams, ObjectTemplate? explosion, Vec3 position, int hp = 100, float ringScale = 10f)
    {
        var obj = engine.CreateObject("Base");
        obj.Transform.Position = position;
        obj.Transform.Rotation = QuatMath.FromEuler(0, 70, 0);
        var b = obj.AddComponent<Base>();
        b._HP = hp;
        b._materialsContainer = teams;
        b._explosionParticle = explosion;
        b._collider = obj.AddComponent<SphereCollider>();
        b._collider.IsTrigger = true;

        var ring = obj.CreateChild("Range");
        ring.Transform.LocalScale = new Vec3(ringScale, 1, ringScale);
        b._rangeSprite = ring.AddComponent<SpriteRenderer>();

        var rotator = obj.CreateChild("SliderRotator");
        b._sliderRotator = rotator;
        var bar = rotator.CreateChild("Bar");
        b._HPSlider = bar.AddComponent<UiSlider>();
        var fill = bar.CreateChild("Fill").AddComponent<UiImage>();
        var back = bar.CreateChild("Background").AddComponent<UiImage>();
        b._HPSlider.Fill = fill;
        b._HPSlider.Background = back;
        b._sliderImages = [fill, back];

        for (int team = 0; team < 2; team++)
            b._baseMeshes.Add(new Base.BaseMeshTypeMap { TeamID = team, Mesh = obj.CreateChild("Look" + team) });

        b._revivePoint = obj.CreateChild("Revive");
        b._revivePoint.Transform.LocalPosition = new Vec3(0, 0, 3);
        return b;
    }

    /// <summary>A leader object with only what the registry queries read: its place and its base.</summary>
    public Character AddCaller(Vec3 position, Base? ownBase)
    {
        var obj = Engine.CreateObject("Leader");
        obj.Transform.Position = position;
        var c = obj.AddComponent<Character>();
        c._thisCharacterBase = ownBase;
        return c;
    }

    /// <summary>Destroys a base the way a fatal run of hits does.</summary>
    public static void Destroy(Base b)
    {
        while (b.IsActive()) b.TakeDamage();
    }

    public void Dispose() => Host.Dispose();
}
