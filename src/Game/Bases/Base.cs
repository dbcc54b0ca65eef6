namespace Swarmhold.Game.Bases;

/// <summary>A team's base: arms delivered mobs, holds hit points, falls for good.</summary>
public sealed class Base : Component, ITakeDamage
{
    public sealed class BaseMeshTypeMap
    {
        public int TeamID;
        public SceneObject? Mesh;
    }

    public readonly Signal OnBaseDestroyed = new();
    public readonly Signal OnBaseAttacked = new();
    public readonly Signal OnBaseAttackStop = new();

    internal List<BaseMeshTypeMap> _baseMeshes = new();
    internal TeamMaterialsContainer? _materialsContainer;
    internal ObjectTemplate? _warriorTemplate;
    internal ObjectTemplate? _creatingParticle;
    internal ObjectTemplate? _explosionParticle;
    internal UiSlider? _HPSlider;
    internal SceneObject? _sliderRotator;
    internal UiImage[] _sliderImages = [];
    internal SphereCollider? _collider;
    internal SpriteRenderer? _rangeSprite;
    internal SceneObject? _revivePoint;
    internal int _HP = 100;

    public void Init(MobsContainer mobsContainer, LevelEvents levelEvents) => throw new NotImplementedException();
    public void SetTeamID(int id, bool isPlayerBase) => throw new NotImplementedException();
    public void StartCreatingWarrior(SceneObject mob, Character character, bool isPlaceInstantlyAtPlayer) => throw new NotImplementedException();
    public void TakeDamage() => throw new NotImplementedException();
    public float GetRadius() => throw new NotImplementedException();
    public int GetTeamID() => throw new NotImplementedException();
    public bool IsPlayerBase() => throw new NotImplementedException();
    public ColorRgba GetBaseColor() => throw new NotImplementedException();
    public Vec3 GetRevivePosition() => throw new NotImplementedException();
    public ObjectTemplate? GetCreatingParticleTemplate() => throw new NotImplementedException();
    public Vec3 GetPosition() => throw new NotImplementedException();
    public bool IsHaveTransform() => throw new NotImplementedException();
    public bool IsActive() => throw new NotImplementedException();
}
