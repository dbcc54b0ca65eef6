namespace Swarmhold.Game.Content.Levels;

/// <summary>The numbers a team plays by: movement, pushing, hit points, the chase, the base, shooting, the formation. A level may override any of them.</summary>
public sealed record TeamTuning
{
    public float MovementSpeed { get; init; } = 1.5f;
    public float StartPushingRadius { get; init; } = 1.5f;
    public float PushingRadiusScaleByWarrior { get; init; } = 0.035f;
    public int HP { get; init; } = 5;
    public int AmountToChaseEnemyBase { get; init; } = 25;
    public int BaseHP { get; init; } = 100;
    /// <summary>Radius inside which a pushed mob becomes a warrior.</summary>
    public float BaseRadius { get; init; } = 3f;
    public float ShootingRate { get; init; } = 1f;
    public int WarriorHP { get; init; } = 3;
    public float FormationSpeed { get; init; } = 0.45f;
}
