using Swarmhold.Game.Boot;
using Swarmhold.Game.HudBuilding;
using Swarmhold.Game.LevelFiles;

namespace Swarmhold.Game.Templates;

/// <summary>A team base: one building per team id (the right one is shown), range ring, hit-point bar, revive point.</summary>
public static class BaseTemplate
{
    /// <summary>The base reads its trigger radius from the ring's scale × 0.7 on its first frame.</summary>
    public const float RING_TO_RADIUS = 0.7f;

    public static ObjectTemplate Create(GameContent content, Team team, ObjectTemplate warrior, Vec3 reviveOffset)
    {
        return new ObjectTemplate($"Base {team.TeamId}", root => Build(root, content, team, warrior, reviveOffset));
    }

    private static void Build(SceneObject root, GameContent content, Team team, ObjectTemplate warrior, Vec3 reviveOffset)
    {
        var teamColor = content.TeamColor(team.TeamId);
        var b = root.AddComponent<Base>();
        var collider = root.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = team.Tuning.BaseRadius;

        var meshes = new List<Base.BaseMeshTypeMap>();
        var variants = root.CreateChild("Buildings");
        for (int id = 0; id < content.TeamCount; id++)
        {
            var data = content.Teams.GetTeamData(id);
            var mesh = BuildingVariant(variants, id, data.TeamColor, data.Symbol);
            mesh.SetActive(id == team.TeamId);
            meshes.Add(new Base.BaseMeshTypeMap { TeamID = id, Mesh = mesh });
        }

        // The ring shape is one unit across; the holder makes its drawn radius equal to the trigger
        // radius, which the base takes from the ring's own scale × 0.7.
        var ringHolder = root.CreateChild("RangeHolder");
        ringHolder.Transform.LocalScale = new Vec3(2f * RING_TO_RADIUS, 2f * RING_TO_RADIUS, 2f * RING_TO_RADIUS);
        var ring = Parts.Sprite(ringHolder, "RangeRing", SpriteShape.Ring, team.Tuning.BaseRadius / RING_TO_RADIUS, teamColor, 0.93f);

        var revive = Parts.Pivot(root, "RevivePoint", reviveOffset);
        var rotator = Parts.Pivot(root, "BarPivot", new Vec3(0, 3.2f, 0));
        // Clear of the flag; the leader's army count moves aside when it would cover the bar.
        var bar = WorldBar.Create(root, $"Base {team.TeamId} HP", new Vec3(0, 4.6f, 0), teamColor);

        b.Configure(team.TeamId, team.Tuning, new BaseParts
        {
            Meshes = meshes,
            Materials = content.Teams,
            WarriorTemplate = warrior,
            CreatingParticle = content.CreationEffect,
            ExplosionParticle = content.Explosion,
            HPSlider = bar.Slider,
            SliderRotator = rotator,
            SliderImages = [bar.Fill, bar.Background],
            Collider = collider,
            RangeSprite = ring,
            RevivePoint = revive,
        });
    }

    /// <summary>
    /// Three buildings in turn (tower, keep, hall), stone with a roof in the team's colour, on a
    /// pad, beside a standard whose badge carries the team's symbol.
    /// </summary>
    private static SceneObject BuildingVariant(SceneObject parent, int teamId, ColorRgba color, TeamSymbol symbol)
    {
        var v = parent.CreateChild($"Building {teamId}");
        var team = Parts.Solid($"Base {teamId}", color);
        var pad = Parts.Sprite(v, "Pad", SpriteShape.Disc, 3.2f, color.WithAlpha(0.35f));
        pad.Transform.LocalPosition = new Vec3(0, 0.015f, 0);
        var (shape, centre, size) = (teamId % 3) switch
        {
            0 => (MeshShape.Tower, new Vec3(0, 1.6f, 0), new Vec3(2.3f, 3.2f, 2.3f)),
            1 => (MeshShape.Keep, new Vec3(0, 1.3f, 0), new Vec3(2.6f, 2.6f, 2.6f)),
            _ => (MeshShape.Hall, new Vec3(0, 1.05f, 0), new Vec3(3.3f, 2.1f, 2.5f)),
        };
        Parts.Mesh(v, "Building", shape, centre, size, team).CastsShadow = true;
        var flag = Parts.Mesh(v, "Standard", MeshShape.Banner, new Vec3(1.35f, 1.7f, 1.0f), new Vec3(1.3f, 3.4f, 0.1f), team);
        flag.BoundsRadius = 0.8f;
        // Beside the building as the camera sees it, below the hit-point bar.
        Parts.Badge(v, new Vec3(0, 1.3f, 0), 1.2f, color, symbol, new Vec2(2.3f, 0f));
        return v;
    }
}
