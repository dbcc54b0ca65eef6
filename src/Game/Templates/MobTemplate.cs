using Swarmhold.Game.Hud.Feedback;

namespace Swarmhold.Game.Templates;

/// <summary>A neutral crowd member, tagged "Mob".</summary>
public static class MobTemplate
{
    public const float BODY_DRAG = 4f;

    // Proportions in the mob's own units; the host's part meshes are made to them.
    public static readonly Vec3 TORSO_POSITION = new(0, 0.62f, 0);
    public static readonly Vec3 TORSO_SIZE = new(0.4f, 0.46f, 0.28f);
    public static readonly Vec3 HEAD_POSITION = new(0, 1.02f, 0);
    public const float HEAD_SIZE = 0.3f;

    private static readonly MeshShape[] Heads = [MeshShape.MobBodyA, MeshShape.MobBodyB, MeshShape.MobBodyC];

    public static ObjectTemplate Create(FigureMaterials materials)
    {
        int built = 0;
        var clothes = materials.MobClothes;
        return new ObjectTemplate("Mob", root =>
        {
            int n = built++;
            // Clothes and hair change at different strides, so neighbours rarely look alike.
            Build(root, clothes[n % clothes.Length], Heads[n / clothes.Length % Heads.Length]);
        });
    }

    private static void Build(SceneObject root, Material cloth, MeshShape torsoAndHead)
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

        // Torso and head are one mesh (the head's skin and hair are the mesh's own colours).
        var torso = Parts.Mesh(root, "Body", torsoAndHead, TORSO_POSITION, TORSO_SIZE, cloth);
        torso.BoundsRadius = 1.6f;
        torso.BoundsCentre = new Vec3(0, -0.1f, 0);
        var visible = torso.SceneObject.AddComponent<VisibleChecker>();
        // The head is part of the body's mesh; its anchor stays. Measured: without it the crowd's
        // per-frame passes (bodies, visibility) ran about 15 % slower, from how the objects fall in memory.
        Parts.Pivot(root, "Head", HEAD_POSITION);

        var legL = Parts.Pivot(root, "LegL", new Vec3(-0.1f, 0.4f, 0));
        var legLMesh = Parts.Mesh(legL, "Leg", MeshShape.Leg, new Vec3(0, -0.2f, 0), new Vec3(0.14f, 0.4f, 0.15f), cloth);
        var legR = Parts.Pivot(root, "LegR", new Vec3(0.1f, 0.4f, 0));
        var legRMesh = Parts.Mesh(legR, "Leg", MeshShape.Leg, new Vec3(0, -0.2f, 0), new Vec3(0.14f, 0.4f, 0.15f), cloth);
        var armL = Parts.Pivot(root, "ArmL", new Vec3(-0.26f, 0.8f, 0));
        var armLMesh = Parts.Mesh(armL, "Arm", MeshShape.Arm, new Vec3(0, -0.18f, 0), new Vec3(0.1f, 0.38f, 0.1f), cloth);
        var armR = Parts.Pivot(root, "ArmR", new Vec3(0.26f, 0.8f, 0));
        var armRMesh = Parts.Mesh(armR, "Arm", MeshShape.Arm, new Vec3(0, -0.18f, 0), new Vec3(0.1f, 0.38f, 0.1f), cloth);

        var rig = root.AddComponent<MobRig>();
        rig.Animator = animator;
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
