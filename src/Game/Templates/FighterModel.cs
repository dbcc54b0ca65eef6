namespace Swarmhold.Game.Templates;

/// <summary>The armed figure shared by leaders and warriors: legs, body, head, spine, arms and a weapon.</summary>
internal sealed class FighterModel
{
    public SceneObject Root = null!;
    public SceneObject Spine = null!;
    public SkinnedMeshRenderer Body = null!;
    public SceneObject Weapon = null!;
    public SceneObject IdlePoint = null!;
    public SceneObject FightingPoint = null!;
    public SceneObject ShotEnd = null!;
    public FighterRig Rig = null!;

    /// <summary>Builds the figure under <paramref name="root"/>, which also gets the animator and the rig.</summary>
    public static FighterModel Build(SceneObject root, FigureMaterials materials, Material bodyMaterial, float movementSpeed)
    {
        var m = new FighterModel { Root = root };
        var animator = root.AddComponent<Animator>();
        animator.AddBool("IsMoving");
        animator.AddBool("IsFiring");
        animator.AddFloat("MovementSpeed", movementSpeed * 1.2f);

        var spine = Parts.Pivot(root, "Spine", new Vec3(0, 0.75f, 0));
        var body = Parts.Body(spine, "Body", MeshShape.Box, new Vec3(0, 0.33f, 0), new Vec3(0.55f, 0.66f, 0.32f), bodyMaterial);
        // Bounds that hold the whole figure, so it counts as seen while any of it is on screen.
        body.BoundsRadius = 1.4f;
        body.BoundsCentre = new Vec3(0, -0.3f, 0);

        var legL = Parts.Pivot(root, "LegL", new Vec3(-0.14f, 0.75f, 0));
        Parts.Mesh(legL, "Leg", MeshShape.Box, new Vec3(0, -0.37f, 0), new Vec3(0.19f, 0.74f, 0.21f), bodyMaterial, body);
        var legR = Parts.Pivot(root, "LegR", new Vec3(0.14f, 0.75f, 0));
        Parts.Mesh(legR, "Leg", MeshShape.Box, new Vec3(0, -0.37f, 0), new Vec3(0.19f, 0.74f, 0.21f), bodyMaterial, body);

        Parts.Mesh(spine, "Head", MeshShape.Sphere, new Vec3(0, 0.88f, 0), new Vec3(0.38f, 0.38f, 0.38f), materials.Skin);

        var armL = Parts.Pivot(spine, "ArmL", new Vec3(-0.36f, 0.6f, 0));
        Parts.Mesh(armL, "Arm", MeshShape.Box, new Vec3(0, -0.26f, 0.02f), new Vec3(0.15f, 0.54f, 0.15f), bodyMaterial, body);
        var armR = Parts.Pivot(spine, "ArmR", new Vec3(0.36f, 0.6f, 0));
        Parts.Mesh(armR, "Arm", MeshShape.Box, new Vec3(0, -0.26f, 0.02f), new Vec3(0.15f, 0.54f, 0.15f), bodyMaterial, body);

        // The weapon rests low across the hip and comes up to the shoulder in a fight.
        var idle = Parts.Pivot(spine, "IdlePoint", new Vec3(0.3f, 0.12f, 0.22f));
        idle.Transform.LocalRotation = QuatMath.FromEuler(35f, 0f, 0f);
        var fighting = Parts.Pivot(spine, "FightingPoint", new Vec3(0.22f, 0.5f, 0.36f));
        var weapon = Parts.Pivot(spine, "Weapon", idle.Transform.LocalPosition);
        weapon.Transform.LocalRotation = idle.Transform.LocalRotation;
        Parts.Mesh(weapon, "Gun", MeshShape.Box, new Vec3(0, 0, 0.12f), new Vec3(0.1f, 0.13f, 0.62f), materials.Gun);
        var shotEnd = Parts.Pivot(weapon, "Muzzle", new Vec3(0, 0.02f, 0.46f));

        var rig = root.AddComponent<FighterRig>();
        rig._animator = animator;
        rig._legLeft = legL.Transform;
        rig._legRight = legR.Transform;
        rig._armLeft = armL.Transform;
        rig._armRight = armR.Transform;
        rig._spine = spine.Transform;

        m.Spine = spine;
        m.Body = body;
        m.Weapon = weapon;
        m.IdlePoint = idle;
        m.FightingPoint = fighting;
        m.ShotEnd = shotEnd;
        m.Rig = rig;
        return m;
    }

    public Animator Animator => Rig._animator!;

    public WeaponContainer AddWeaponContainer(SceneObject owner)
    {
        var w = owner.AddComponent<WeaponContainer>();
        w._weapon = Weapon;
        w._idlePoint = IdlePoint;
        w._fightingPoint = FightingPoint;
        w._shotEndPoint = ShotEnd;
        return w;
    }
}
