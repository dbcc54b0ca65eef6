namespace Swarmhold.Game.Templates;

/// <summary>The armed figure shared by leaders and warriors: legs, body, head, spine, arms and a weapon.</summary>
// A value: every warrior made in play builds one.
internal struct FighterModel
{
    public SceneObject Root;
    public SceneObject Spine;
    public SceneObject Head;
    public SkinnedMeshRenderer Body;
    public SceneObject Weapon;
    public SceneObject IdlePoint;
    public SceneObject FightingPoint;
    public SceneObject ShotEnd;
    public FighterRig Rig;

    public static readonly Vec3 GUN_SIZE = new(0.12f, 0.15f, 0.7f);

    /// <summary>Builds the figure under <paramref name="root"/>, which also gets the animator and the rig.</summary>
    public static FighterModel Build(SceneObject root, FigureMaterials materials, Material bodyMaterial, float movementSpeed)
    {
        var m = new FighterModel { Root = root };
        var animator = root.AddComponent<Animator>();
        animator.AddBool("IsMoving");
        animator.AddBool("IsFiring");
        animator.AddFloat("MovementSpeed", movementSpeed * 1.2f);

        var spine = Parts.Pivot(root, "Spine", new Vec3(0, FighterProportions.SPINE_HEIGHT, 0));
        // Torso and head are one mesh: one instance a figure instead of two.
        var body = Parts.Body(spine, "Body", MeshShape.FighterBody, FighterProportions.BODY_POSITION, FighterProportions.BODY_SIZE, bodyMaterial);
        // Bounds that hold the whole figure, so it counts as seen while any of it is on screen.
        body.BoundsRadius = 1.4f;
        body.BoundsCentre = new Vec3(0, -0.3f, 0);

        var legL = Parts.Pivot(root, "LegL", new Vec3(-0.14f, FighterProportions.SPINE_HEIGHT, 0));
        Parts.Mesh(legL, "Leg", MeshShape.Leg, new Vec3(0, -0.37f, 0), FighterProportions.LEG_SIZE, bodyMaterial, body);
        var legR = Parts.Pivot(root, "LegR", new Vec3(0.14f, FighterProportions.SPINE_HEIGHT, 0));
        Parts.Mesh(legR, "Leg", MeshShape.Leg, new Vec3(0, -0.37f, 0), FighterProportions.LEG_SIZE, bodyMaterial, body);

        // The head is part of the body's mesh; its anchor carries what a head wears (a leader's crown).
        var head = Parts.Pivot(spine, "Head", FighterProportions.HEAD_POSITION);
        var armL = Parts.Pivot(spine, "ArmL", new Vec3(-0.36f, 0.6f, 0));
        Parts.Mesh(armL, "Arm", MeshShape.Arm, new Vec3(0, -0.26f, 0.02f), FighterProportions.ARM_SIZE, bodyMaterial, body);
        var armR = Parts.Pivot(spine, "ArmR", new Vec3(0.36f, 0.6f, 0));
        Parts.Mesh(armR, "Arm", MeshShape.Arm, new Vec3(0, -0.26f, 0.02f), FighterProportions.ARM_SIZE, bodyMaterial, body);

        // The weapon rests low across the hip and comes up to the shoulder in a fight.
        var idle = Parts.Pivot(spine, "IdlePoint", new Vec3(0.3f, 0.12f, 0.22f));
        idle.Transform.LocalRotation = QuatMath.FromEuler(35f, 0f, 0f);
        var fighting = Parts.Pivot(spine, "FightingPoint", new Vec3(0.22f, 0.5f, 0.36f));
        var weapon = Parts.Pivot(spine, "Weapon", idle.Transform.LocalPosition);
        weapon.Transform.LocalRotation = idle.Transform.LocalRotation;
        Parts.Mesh(weapon, "Gun", MeshShape.Rifle, new Vec3(0, 0, 0.12f), GUN_SIZE, materials.Gun);
        var shotEnd = Parts.Pivot(weapon, "Muzzle", new Vec3(0, 0.02f, 0.46f));

        var rig = root.AddComponent<FighterRig>();
        rig.Animator = animator;
        rig._legLeft = legL.Transform;
        rig._legRight = legR.Transform;
        rig._armLeft = armL.Transform;
        rig._armRight = armR.Transform;
        rig._spine = spine.Transform;
        rig._body = root.Transform.Parent?.SceneObject.GetComponent<Rigidbody>();

        m.Spine = spine;
        m.Head = head;
        m.Body = body;
        m.Weapon = weapon;
        m.IdlePoint = idle;
        m.FightingPoint = fighting;
        m.ShotEnd = shotEnd;
        m.Rig = rig;
        return m;
    }

    public Animator Animator => Rig.Animator!;

    /// <summary>
    /// What makes a leader stand out from its army: a crown, a banner on its back and, beside its
    /// head as the camera sees it (clear of the army count above), a badge with the team's symbol.
    /// </summary>
    public void AddLeaderMarks(SceneObject leader, Material teamMaterial, ColorRgba teamColor, TeamSymbol symbol)
    {
        Parts.Mesh(Head, "Crown", MeshShape.Crown, new Vec3(0, FighterProportions.HEAD_SIZE * 0.45f, 0), new Vec3(0.5f, 0.22f, 0.5f), teamMaterial);
        var banner = Parts.Mesh(Spine, "Banner", MeshShape.Banner, new Vec3(0, 0.75f, -0.24f), new Vec3(0.5f, 1.5f, 0.06f), teamMaterial);
        banner.BoundsRadius = 0.9f;
        Parts.Badge(leader, new Vec3(0, 1.5f, 0), 1.0f, teamColor, symbol, new Vec2(1.2f, 0f));
    }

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
