using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;

namespace Swarmhold.Game.Templates;

/// <summary>An armed follower; its base gives it the team material when it is created.</summary>
public static class WarriorTemplate
{
    /// <summary>
    /// The formation adds 0.45 × 1.5 a step towards the slot: drag 6 gives a top speed of about
    /// 5.6 units a second, enough to keep up with a running leader without overshooting far.
    /// </summary>
    public const float BODY_DRAG = 6f;

    /// <summary>
    /// Warriors a team's template keeps ready: as many as an army holds (a team never has more
    /// than the level's mobs), and a few more for those that die in a frame where others are born,
    /// as the dead are ready again only in the next frame.
    /// </summary>
    public static int StockFor(Level level) => Math.Min(Character.MAX_BOTS_BEFORE_FULL + 1, level.MobCount) + 8;

    public static ObjectTemplate Create(GameContent content, TeamTuning tuning)
    {
        return new ObjectTemplate("Warrior", root =>
        {
            var body = root.AddComponent<Rigidbody>();
            body.Drag = BODY_DRAG;
            body.Mass = 1f;
            var collider = root.AddComponent<SphereCollider>();
            collider.Radius = 0.3f;
            collider.Center = new Vec3(0, 0.3f, 0);

            var modelObject = root.CreateChild("Model");
            modelObject.Transform.LocalScale = new Vec3(0.8f, 0.8f, 0.8f);
            var model = FighterModel.Build(modelObject, content.Materials, content.Materials.WarriorBody, tuning.MovementSpeed);
            var weapons = model.AddWeaponContainer(root);

            var shooter = root.AddComponent<Shooter>();
            shooter.Configure(content.Projectile, content.MuzzleFlash);

            root.AddComponent<WarriorMob>().Configure(tuning, model.Animator, model.Spine, weapons, model.Body);
        })
        // What keeps a warrior past its death holds it by its life (ObjectRef), so the dead are reused.
        { Recyclable = true };
    }
}
