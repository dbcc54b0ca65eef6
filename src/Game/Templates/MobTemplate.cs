using Swarmhold.Game.Hud.Feedback;

namespace Swarmhold.Game.Templates;

/// <summary>A neutral crowd member, tagged "Mob".</summary>
public static class MobTemplate
{
    public const float BODY_DRAG = 4f;

    public static ObjectTemplate Create(FigureMaterials materials)
    {
        int built = 0;
        var clothes = materials.MobClothes;
        return new ObjectTemplate("Mob", root => Build(root, clothes[built++ % clothes.Length], materials.MobSkin));
    }

    private static void Build(SceneObject root, Material cloth, Material skin)
    {
        root.Tag = MobsContainer.MOB_TAG;
        var body = root.AddComponent<Rigidbody>();
        body.Drag = BODY_DRAG;
        body.Mass = 1f;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.28f;
        collider.Center = new Vec3(0, 0.28f, 0);

        var animator = root.AddComponent<Animator>();
        animator.AddBool("IsWalking", true);
        animator.AddBool("IsRunningOut");
        animator.AddBool("IsIdle");

        var torso = Parts.Mesh(root, "Body", MeshShape.Box, new Vec3(0, 0.62f, 0), new Vec3(0.4f, 0.46f, 0.28f), cloth);
        torso.BoundsRadius = 1.6f;
        torso.BoundsCentre = new Vec3(0, -0.1f, 0);
        var visible = torso.SceneObject.AddComponent<VisibleChecker>();
        Parts.Mesh(root, "Head", MeshShape.Sphere, new Vec3(0, 1.02f, 0), new Vec3(0.3f, 0.3f, 0.3f), skin);

        var legL = Parts.Pivot(root, "LegL", new Vec3(-0.1f, 0.4f, 0));
        var legLMesh = Parts.Mesh(legL, "Leg", MeshShape.Box, new Vec3(0, -0.2f, 0), new Vec3(0.14f, 0.4f, 0.15f), cloth);
        var legR = Parts.Pivot(root, "LegR", new Vec3(0.1f, 0.4f, 0));
        var legRMesh = Parts.Mesh(legR, "Leg", MeshShape.Box, new Vec3(0, -0.2f, 0), new Vec3(0.14f, 0.4f, 0.15f), cloth);
        var armL = Parts.Pivot(root, "ArmL", new Vec3(-0.26f, 0.8f, 0));
        var armLMesh = Parts.Mesh(armL, "Arm", MeshShape.Box, new Vec3(0, -0.18f, 0), new Vec3(0.1f, 0.38f, 0.1f), cloth);
        var armR = Parts.Pivot(root, "ArmR", new Vec3(0.26f, 0.8f, 0));
        var armRMesh = Parts.Mesh(armR, "Arm", MeshShape.Box, new Vec3(0, -0.18f, 0), new Vec3(0.1f, 0.38f, 0.1f), cloth);

        var rig = root.AddComponent<MobRig>();
        rig._animator = animator;
        // A new mob is unseen until the first visibility pass says otherwise.
        rig._unseen = true;
        visible._shown = rig.OnSeen;
        visible._hidden = rig.OnUnseen;
        rig._legLeft = legL.Transform;
        rig._legRight = legR.Transform;
        rig._armLeft = armL.Transform;
        rig._armRight = armR.Transform;

        var mob = root.AddComponent<Mob>();
        mob.Configure(animator, visible);

        var look = root.AddComponent<SweptLook>();
        look._mob = mob;
        look._plain = cloth;
        look._cloth = [torso, legLMesh, legRMesh, armLMesh, armRMesh];
    }
}
