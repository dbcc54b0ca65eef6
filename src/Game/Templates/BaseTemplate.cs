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
            var mesh = BuildingVariant(variants, id, content.TeamColor(id));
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

    /// <summary>Three building shapes in turn, each in the team's colour, standing on a pad.</summary>
    private static SceneObject BuildingVariant(SceneObject parent, int teamId, ColorRgba color)
    {
        var v = parent.CreateChild($"Building {teamId}");
        var wall = Parts.Solid($"Base wall {teamId}", color);
        var trim = Parts.Solid($"Base trim {teamId}", ColorRgba.Lerp(color, ColorRgba.White, 0.55f));
        var pad = Parts.Sprite(v, "Pad", SpriteShape.Disc, 3.2f, color.WithAlpha(0.35f));
        pad.Transform.LocalPosition = new Vec3(0, 0.015f, 0);
        switch (teamId % 3)
        {
            case 0: // round tower with a pointed roof
                Parts.Mesh(v, "Tower", MeshShape.Cylinder, new Vec3(0, 1f, 0), new Vec3(1.5f, 1f, 1.5f), wall).CastsShadow = true;
                Parts.Mesh(v, "Roof", MeshShape.Cone, new Vec3(0, 2.5f, 0), new Vec3(1.9f, 1f, 1.9f), trim);
                break;
            case 1: // square keep with a flat top
                Parts.Mesh(v, "Keep", MeshShape.Box, new Vec3(0, 0.9f, 0), new Vec3(1.8f, 1.8f, 1.8f), wall).CastsShadow = true;
                Parts.Mesh(v, "Top", MeshShape.Box, new Vec3(0, 1.95f, 0), new Vec3(2.1f, 0.3f, 2.1f), trim);
                break;
            default: // tent-like dome
                Parts.Mesh(v, "Dome", MeshShape.Sphere, new Vec3(0, 0.6f, 0), new Vec3(2.2f, 1.6f, 2.2f), wall).CastsShadow = true;
                Parts.Mesh(v, "Spire", MeshShape.Cone, new Vec3(0, 1.7f, 0), new Vec3(0.5f, 1.1f, 0.5f), trim);
                break;
        }
        Parts.Mesh(v, "Flag", MeshShape.Box, new Vec3(0.35f, 3.35f, 0), new Vec3(0.6f, 0.35f, 0.04f), trim);
        return v;
    }
}
