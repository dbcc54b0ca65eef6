namespace Swarmhold.Game.Content.Levels;

/// <summary>One level as its file gives it, read and checked by <see cref="LevelLoader"/>. The ground is centred on the origin.</summary>
public sealed record Level
{
    public string Name { get; init; } = "";
    public Ground Ground { get; init; } = new();
    public LevelCamera Camera { get; init; } = new();
    public IReadOnlyList<Obstacle> Obstacles { get; init; } = [];
    public IReadOnlyList<Team> Teams { get; init; } = [];
    public IReadOnlyList<MobField> Mobs { get; init; } = [];

    public int MobCount
    {
        get
        {
            int n = 0;
            foreach (var f in Mobs) n += f.Count;
            return n;
        }
    }
}

/// <summary>The playing field; walls stand at its edges.</summary>
public sealed record Ground
{
    public Vec2 Size { get; init; }
    public ColorRgba Color { get; init; } = new(0.42f, 0.6f, 0.33f, 1f);

    public Vec2 Min => -Size * 0.5f;
    public Vec2 Max => Size * 0.5f;
}

public sealed record LevelCamera
{
    /// <summary>From the player's leader to the camera, which looks back along it.</summary>
    public Vec3 Offset { get; init; } = new(0f, 16f, -11f);
}

/// <summary>A box standing on the ground, axis-aligned; <see cref="Size"/> is width, height, depth.</summary>
public sealed record Obstacle
{
    public Vec2 Center { get; init; }
    public Vec3 Size { get; init; }
    public ColorRgba Color { get; init; } = new(0.55f, 0.52f, 0.5f, 1f);

    public Vec2 Min => Center - new Vec2(Size.X, Size.Z) * 0.5f;
    public Vec2 Max => Center + new Vec2(Size.X, Size.Z) * 0.5f;
}

/// <summary>A patch of neutral mobs: a disc (<see cref="Radius"/>) or a rectangle (<see cref="Rect"/>, width and depth).</summary>
public sealed record MobField
{
    public Vec2 Center { get; init; }
    public float? Radius { get; init; }
    public Vec2? Rect { get; init; }
    public int Count { get; init; }
}
