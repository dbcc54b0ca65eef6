namespace Swarmhold.Game.Content.Levels;

/// <summary>One level as its file describes it, already checked. The ground is centred on the origin.</summary>
public sealed class LevelDefinition
{
    public string SourceName { get; init; } = "";
    public string Name { get; init; } = "";
    public Vec2 GroundSize { get; init; }
    public ColorRgba GroundColor { get; init; }
    public Vec3 CameraOffset { get; init; }
    public List<ObstacleDefinition> Obstacles { get; init; } = new();
    public List<TeamDefinition> Teams { get; init; } = new();
    public List<MobFieldDefinition> MobFields { get; init; } = new();

    public Vec2 GroundMin => -GroundSize * 0.5f;
    public Vec2 GroundMax => GroundSize * 0.5f;

    public int MobCount
    {
        get
        {
            int n = 0;
            foreach (var f in MobFields) n += f.Count;
            return n;
        }
    }
}

/// <summary>A box standing on the ground, axis-aligned; <see cref="Size"/> is width, height, depth.</summary>
public sealed record ObstacleDefinition(Vec2 Center, Vec3 Size, ColorRgba Color)
{
    public Vec2 Min => Center - new Vec2(Size.X, Size.Z) * 0.5f;
    public Vec2 Max => Center + new Vec2(Size.X, Size.Z) * 0.5f;
}

/// <summary>A patch of neutral mobs: a disc (<see cref="Radius"/>) or a rectangle (<see cref="RectSize"/>).</summary>
public sealed record MobFieldDefinition(Vec2 Center, float Radius, Vec2 RectSize, int Count)
{
    public bool IsRect => RectSize != Vec2.Zero;
}

public sealed class TeamDefinition
{
    public int TeamId { get; init; }
    public Character.CharacterType Type { get; init; }
    public Vec2 Leader { get; init; }
    public Vec2 Base { get; init; }
    /// <summary>Formation points relative to the leader, on the ground plane; at least 49.</summary>
    public List<Vec2> FormationPoints { get; init; } = new();
    public TeamTuning Tuning { get; init; } = new();
}

/// <summary>The numeric defaults of a team; a level may override any of them.</summary>
public sealed class TeamTuning
{
    public float MovementSpeed { get; set; } = 1.5f;
    public float StartPushingRadius { get; set; } = 1.5f;
    public float PushingRadiusScaleByWarrior { get; set; } = 0.035f;
    public int HP { get; set; } = 5;
    public int AmountToChaseEnemyBase { get; set; } = 25;
    public int BaseHP { get; set; } = 100;
    /// <summary>Radius inside which a pushed mob becomes a warrior.</summary>
    public float BaseRadius { get; set; } = 3f;
    public float ShootingRate { get; set; } = 1f;
    public int WarriorHP { get; set; } = 3;
    public float FormationSpeed { get; set; } = 0.45f;
}
