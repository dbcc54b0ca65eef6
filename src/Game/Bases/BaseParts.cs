namespace Swarmhold.Game.Bases;

/// <summary>What a base's object is made of and what it makes: put together where the object is built.</summary>
public sealed record BaseParts
{
    /// <summary>One building per team id; the base shows its own team's.</summary>
    public List<Base.BaseMeshTypeMap> Meshes { get; init; } = new();
    public TeamMaterialsContainer? Materials { get; init; }
    public ObjectTemplate? WarriorTemplate { get; init; }
    public ObjectTemplate? CreatingParticle { get; init; }
    public ObjectTemplate? ExplosionParticle { get; init; }
    public UiSlider? HPSlider { get; init; }
    /// <summary>Turned once so every base's bar faces the same way.</summary>
    public SceneObject? SliderRotator { get; init; }
    /// <summary>The bar's fill, then its background.</summary>
    public UiImage[] SliderImages { get; init; } = [];
    /// <summary>The delivery trigger; its radius comes from the range ring on the first frame.</summary>
    public SphereCollider? Collider { get; init; }
    public SpriteRenderer? RangeSprite { get; init; }
    public SceneObject? RevivePoint { get; init; }
}
