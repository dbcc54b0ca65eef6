using Swarmhold.Game.Boot;
using Swarmhold.Game.HudBuilding;
using Swarmhold.Game.LevelFiles;

namespace Swarmhold.Game.Templates;

/// <summary>A team leader: body, model, sweep ring, formation points and the army label.</summary>
public static class LeaderTemplate
{
    /// <summary>
    /// Drag of the leader's body. The mover adds a velocity change of direction × 1.5 each 0.02 s
    /// step, so the top speed is about 1.5 / (drag × 0.02): 18 gives about 4.2 units a second,
    /// a little slower than a mob pushed at the edge of the sweep ring (4.5), so swept mobs stay ahead.
    /// </summary>
    public const float BODY_DRAG = 18f;

    public static ObjectTemplate Create(GameContent content, Team team, Base teamBase)
    {
        return new ObjectTemplate(team.Type == Character.CharacterType.Player ? "Player" : $"Leader {team.TeamId}",
            root => Build(root, content, team, teamBase));
    }

    private static void Build(SceneObject root, GameContent content, Team team, Base teamBase)
    {
        var tuning = team.Tuning;
        bool isPlayer = team.Type == Character.CharacterType.Player;
        if (isPlayer) root.Tag = "Player";
        var teamData = content.Teams.GetTeamData(team.TeamId);

        var body = root.AddComponent<Rigidbody>();
        body.Drag = BODY_DRAG;
        body.Mass = 1f;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.45f;
        collider.Center = new Vec3(0, 0.45f, 0);
        collider.Material = new PhysicsMaterial { DynamicFriction = 0f, StaticFriction = 0f };

        // The model sits at the leader's origin, so the mover's turn target is the joystick direction.
        var modelObject = root.CreateChild("Model");
        modelObject.Transform.LocalScale = new Vec3(1.2f, 1.2f, 1.2f);
        var model = FighterModel.Build(modelObject, content.Materials, teamData.Material, tuning.MovementSpeed);
        var weapons = model.AddWeaponContainer(root);
        model.AddLeaderMarks(root, teamData.Material, teamData.TeamColor, teamData.Symbol);

        var shooter = root.AddComponent<Shooter>();
        shooter.Configure(content.Projectile, content.MuzzleFlash);

        // The ring shape is one unit across; the holder doubles it so the ring's scale is its radius.
        var ringHolder = root.CreateChild("PushingRadiusHolder");
        ringHolder.Transform.LocalScale = new Vec3(2f, 2f, 2f);
        var ring = Parts.Sprite(ringHolder, "PushingRadius", SpriteShape.Ring, tuning.StartPushingRadius, teamData.TeamColor, 0.9f);
        ring.Transform.LocalPosition = new Vec3(0, 0.01f, 0);

        var points = root.CreateChild("WarriorsPoints");
        var slots = team.Formation.MakePoints();
        for (int i = 0; i < slots.Count; i++)
        {
            var p = slots[i];
            Parts.Pivot(points, $"Point {i}", new Vec3(p.X, 0, p.Y));
        }

        var mover = root.AddComponent<WarriorsMover>();
        var label = ArmyLabel.Create(root, teamData.TeamColor);
        mover.Configure(tuning, label, ArmyLabel.PulseCurve());
        ArmyLabelClearance.Attach(label, teamBase);

        VisibleChecker? visible = null;
        if (!isPlayer)
        {
            var agent = root.AddComponent<NavAgent>();
            agent.Enabled = true;
            agent.Radius = 0.5f;
            visible = model.Body.SceneObject.AddComponent<VisibleChecker>();
        }

        var character = root.AddComponent<Character>();
        character.Configure(team.Type, team.TeamId, tuning, new LeaderParts
        {
            Model = modelObject,
            OwnBase = teamBase,
            PushingRadius = ring.SceneObject,
            WarriorsPoints = points,
            Spine = model.Spine,
            Animator = model.Animator,
            Weapons = weapons,
            Visible = visible,
            Materials = content.Teams,
            Nicknames = content.Nicknames,
        });
    }
}
