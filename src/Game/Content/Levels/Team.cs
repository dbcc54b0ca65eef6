using System.Text.Json.Serialization;

namespace Swarmhold.Game.Content.Levels;

/// <summary>A team of a level: its colour (an id of the team table), who plays it, where its leader and base stand.</summary>
public sealed record Team
{
    public int TeamId { get; init; }
    [JsonConverter(typeof(JsonStringEnumConverter<Character.CharacterType>))]
    public Character.CharacterType Type { get; init; }
    public Vec2 Leader { get; init; }
    public Vec2 Base { get; init; }
    public Formation Formation { get; init; } = new();
    public TeamTuning Tuning { get; init; } = new();
}

/// <summary>Where the warriors stand round their leader: a pattern, or the points themselves.</summary>
public sealed record Formation
{
    public FormationPattern Pattern { get; init; } = FormationPattern.Rings;
    public int Count { get; init; } = LevelLoader.MIN_FORMATION_POINTS;
    public float Spacing { get; init; } = 0.75f;
    /// <summary>Given in the file instead of a pattern; offsets from the leader on the ground plane.</summary>
    public IReadOnlyList<Vec2>? Points { get; init; }

    /// <summary>The formation's points, offsets from the leader on the ground plane; a new list each call.</summary>
    public List<Vec2> MakePoints()
    {
        if (Points is not null) return new List<Vec2>(Points);
        return Pattern == FormationPattern.Block ? FormationPatterns.Block(Count, Spacing) : FormationPatterns.Rings(Count, Spacing);
    }
}

[JsonConverter(typeof(JsonStringEnumConverter<FormationPattern>))]
public enum FormationPattern
{
    [JsonStringEnumMemberName("rings")] Rings,
    [JsonStringEnumMemberName("block")] Block,
}
