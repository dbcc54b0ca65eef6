using Swarmhold.Game.Boot;
using Swarmhold.Game.Crowd;
using Swarmhold.Tests.Support;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Crowd;

/// <summary>A crowd of the game's own mobs, made by the template the level builder places, and a camera to see them.</summary>
internal sealed class CrowdScene : IDisposable
{
    public CrowdScene(int seed = 1)
    {
        Host = new TestHost(seed);
        Content = GameContent.Load();
        Mover = Engine.CreateObject("MobsMovement").AddComponent<MobsMovement>();
    }

    public TestHost Host { get; }
    public Engine Engine => Host.Engine;
    public GameContent Content { get; }
    public MobsMovement Mover { get; }
    public MobsContainer Container { get; } = new();

    /// <summary>A camera 20 units above the origin looking straight down: it sees about ±11 units around the origin.</summary>
    public Camera AddCamera()
    {
        var obj = Engine.CreateObject("Camera");
        obj.Tag = "MainCamera";
        obj.Transform.Position = new Vec3(0, 20, 0);
        obj.Transform.Rotation = QuatMath.LookRotation(new Vec3(0, -1, 0), Vec3.UnitZ);
        return obj.AddComponent<Camera>();
    }

    /// <summary>A mob standing on the ground at <paramref name="position"/>, as the level builder places one.</summary>
    public Mob AddMob(Vec3 position, string tag = MobsContainer.MOB_TAG)
    {
        var obj = Engine.Instantiate(Content.Mob, position, System.Numerics.Quaternion.Identity);
        obj.Tag = tag;
        return obj.GetComponent<Mob>()!;
    }

    /// <summary>The level-start calling order: container first, then the wandering over its list.</summary>
    public void InitCrowd()
    {
        Container.Init(Mover);
        Mover.Init(Container.GetMobsList());
    }

    /// <summary>Takes a mob out of play and pools it, as a base does when it arms it.</summary>
    public void Pool(Mob mob) => Pool(Container, mob);

    public static void Pool(MobsContainer container, Mob mob)
    {
        container.RemoveBot(mob.SceneObject);
        mob.SceneObject.SetActive(false);
        container.DeactivateMob(mob.SceneObject);
    }

    public void Dispose() => Host.Dispose();
}
