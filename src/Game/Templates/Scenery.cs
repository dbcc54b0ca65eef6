namespace Swarmhold.Game.Templates;

/// <summary>
/// The look of a level's ground and obstacles. Nothing here has a body or a collider: the ground
/// and the obstacles' boxes that the game runs on are made by the level builder.
/// </summary>
public static class Scenery
{
    /// <summary>The field and the land and sea round it, the same for every run of a level.</summary>
    public static void BuildLand(Engine engine, Vec2 size, ColorRgba groundColor, float depth)
    {
        var ground = engine.CreateObject("Ground");
        var land = ground.AddComponent<LandscapeRenderer>();
        land.Size = size;
        land.GroundColor = groundColor;
        land.Depth = depth;
        land.Seed = SeedOf(size);
        // Always in view: the host leaves out the parts the camera does not see.
        land.BoundsRadius = 1e6f;
    }

    /// <summary>From the field's size alone, so a level looks the same whatever the run's seed.</summary>
    public static int SeedOf(Vec2 size) =>
        unchecked((int)((uint)MathF.Round(size.X * 8f) * 73856093u ^ (uint)MathF.Round(size.Y * 8f) * 19349663u) & int.MaxValue);

    /// <summary>
    /// What an obstacle's box is drawn as, from its proportions: a tall one a column, a long one
    /// a stone wall with a cap (and battlements when it is high), the rest boulders and crates.
    /// <paramref name="obstacle"/> is the scaled box; the wall's pieces stand beside it unscaled.
    /// </summary>
    public static void DressObstacle(SceneObject obstacle, Vec3 size, ColorRgba color)
    {
        float wide = MathF.Max(size.X, size.Z), narrow = MathF.Min(size.X, size.Z);
        if (size.Y >= 1.25f * wide)
        {
            var pillar = obstacle.AddComponent<MeshRenderer>();
            pillar.Shape = MeshShape.Pillar;
            pillar.SharedMaterial = new Material("Pillar", color);
            pillar.CastsShadow = true;
            return;
        }
        if (wide >= 2.2f * narrow)
        {
            Wall(obstacle, size, color);
            return;
        }
        var p = obstacle.Transform.LocalPosition;
        bool crate = wide <= 2.6f && Hash01(p.X, p.Z) < 0.45f;
        var r = obstacle.AddComponent<MeshRenderer>();
        r.Shape = crate ? MeshShape.Crate : MeshShape.Rock;
        r.SharedMaterial = new Material(crate ? "Crate" : "Rock", color);
        r.CastsShadow = true;
    }

    private static void Wall(SceneObject obstacle, Vec3 size, ColorRgba color)
    {
        var engine = obstacle.Engine;
        var centre = obstacle.Transform.LocalPosition with { Y = 0f };
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z;
        Vec3 Footprint(float along, float across) => alongX ? new Vec3(along, 0, across) : new Vec3(across, 0, along);
        var dark = new Material("Wall footing", ColorRgba.Lerp(color, ColorRgba.Black, 0.22f));
        var body = new Material("Wall", color);
        var cap = new Material("Wall cap", ColorRgba.Lerp(color, ColorRgba.White, 0.22f));
        float h = size.Y;
        Block(engine, centre, 0.14f, Footprint(length + 0.12f, size.X + size.Z - length + 0.12f), 0.28f, dark);
        Block(engine, centre, 0.28f + (h - 0.48f) / 2f, Footprint(length - 0.08f, size.X + size.Z - length - 0.1f), h - 0.48f, body);
        Block(engine, centre, h - 0.1f, Footprint(length + 0.16f, size.X + size.Z - length + 0.16f), 0.2f, cap);
        if (h < 2f) return;
        // Battlements along the top of a high wall.
        int merlons = Math.Max(2, (int)MathF.Round(length / 1.3f));
        for (int i = 0; i < merlons; i++)
        {
            float at = -length / 2f + (i + 0.5f) * length / merlons;
            var offset = alongX ? new Vec3(at, 0, 0) : new Vec3(0, 0, at);
            Block(engine, centre + offset, h + 0.2f, Footprint(length / merlons * 0.55f, size.X + size.Z - length), 0.4f, cap);
        }
    }

    private static void Block(Engine engine, Vec3 centre, float y, Vec3 footprint, float height, Material material)
    {
        var o = engine.CreateObject("Wall block");
        o.Transform.LocalPosition = centre + new Vec3(0, y, 0);
        o.Transform.LocalScale = new Vec3(footprint.X, height, footprint.Z);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Box;
        r.SharedMaterial = material;
    }

    private static float Hash01(float x, float z)
    {
        uint h = (uint)(int)MathF.Round(x * 16f) * 2654435761u ^ (uint)(int)MathF.Round(z * 16f) * 40503u;
        h ^= h >> 15; h *= 0x2c1b3c6d; h ^= h >> 12;
        return (h & 0xFFFF) / 65536f;
    }
}
