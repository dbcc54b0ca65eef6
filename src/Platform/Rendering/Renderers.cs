using System.Numerics;

namespace Swarmhold.Platform.Rendering;

/// <summary>
/// The shapes the host draws. The first few are plain unit solids; the rest are the game's own
/// parts (figures, props, buildings), each made to fill the unit box of the object that carries it.
/// </summary>
public enum MeshShape
{
    Box, Sphere, Cylinder, Capsule, Cone, Disc, Ring,
    /// <summary>A fighter's torso with its head (the body's team colour, skin and helmet).</summary>
    FighterBody,
    /// <summary>A crowd member's torso with its head, in three heads of hair.</summary>
    MobBodyA, MobBodyB, MobBodyC,
    Leg, Arm, Rifle,
    /// <summary>A leader's marks: the crown, and the banner on its back (also a base's flag).</summary>
    Crown, Banner,
    /// <summary>Obstacles: a boulder, a crate, a column.</summary>
    Rock, Crate, Pillar,
    /// <summary>Team buildings: a round tower, a square keep, a long hall (roofs and trim in the team colour).</summary>
    Tower, Keep, Hall,
}

/// <summary>The mark a team wears beside its colour: tells teams apart for anyone, whatever colours they see.</summary>
public enum TeamSymbol { Circle, Triangle, Square, Diamond, Star, Hexagon, Cross, Heart }

/// <summary>How a particle burst is drawn.</summary>
public enum ParticleLook
{
    /// <summary>Soft glowing blobs that cool towards a darker shade.</summary>
    Glow,
    /// <summary>Puffs that swell and thin out.</summary>
    Smoke,
    /// <summary>Bright streaks drawn along their flight.</summary>
    Spark,
}

/// <summary>Something drawn at its object's transform; the host decides how.</summary>
public abstract class Renderer : Component
{
    /// <summary>Radius of the bounding sphere in local units, centred on the object (plus <see cref="BoundsCentre"/>).</summary>
    public float BoundsRadius { get; set; } = 0.5f;
    public Vector3 BoundsCentre { get; set; }

    /// <summary>Seen by some camera at the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>This renderer's entry in the last <see cref="WorldPoses"/> pass, if it had one.</summary>
    internal int PoseSlot = -1;

    public Vector3 WorldBoundsCentre => Transform.TransformPoint(BoundsCentre);

    public float WorldBoundsRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return BoundsRadius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    /// <summary>
    /// <see cref="WorldBoundsCentre"/> and <see cref="WorldBoundsRadius"/> from one walk up the
    /// parents, with the same arithmetic in the same order, so the same bits.
    /// </summary>
    public void GetWorldBounds(out Vector3 centre, out float radius)
    {
        Transform.GetWorldPose(out var position, out var rotation, out var s);
        BoundsAt(position, rotation, s, out centre, out radius);
    }

    /// <summary>The bounding sphere in the world for a given world pose of the object (one already worked out).</summary>
    public void BoundsAt(Vector3 position, Quaternion rotation, Vector3 scale, out Vector3 centre, out float radius)
    {
        centre = position + Vector3.Transform(BoundsCentre * scale, rotation);
        radius = BoundsRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
    }
}

/// <summary>A lit 3D shape. The shared material is used until <see cref="Material"/> is read, which gives an own copy.</summary>
[Reusable]
public class MeshRenderer : Renderer
{
    private Material? _own;

    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Material? SharedMaterial { get; set; }

    /// <summary>Part of a body group: drawn with the group's material instead of its own.</summary>
    public SkinnedMeshRenderer? Group { get; set; }

    public bool CastsShadow { get; set; }

    public Material Material
    {
        get
        {
            // A shared material assigned after the copy was made gets a fresh copy of its own.
            if (_own is null || !ReferenceEquals(_own, SharedMaterial))
            {
                _own = (SharedMaterial ?? new Material("Default", ColorRgba.White)).Clone();
                SharedMaterial = _own;
            }
            return _own;
        }
        set
        {
            _own = value;
            SharedMaterial = value;
        }
    }

    /// <summary>What the host draws with.</summary>
    public Material? EffectiveMaterial => Group is { } g && g.Exists() ? g.SharedMaterial : SharedMaterial;

    /// <summary>
    /// Drawn instead of the material's emission while <see cref="OverridesEmission"/> is set: a
    /// flash on one figure that keeps sharing its team's material, so a hit allocates nothing.
    /// </summary>
    public ColorRgba EmissionOverride { get; set; }
    public bool OverridesEmission { get; set; }

    /// <summary>The emission the host draws: the group's, like the material.</summary>
    public ColorRgba EffectiveEmission
    {
        get
        {
            var source = Group is { } g && g.Exists() ? g : this;
            if (source.OverridesEmission) return source.EmissionOverride;
            return source.SharedMaterial?.EmissionColor ?? ColorRgba.Black;
        }
    }
}

/// <summary>The body of a figure: its parts take this renderer's (team) material.</summary>
[Reusable]
public sealed class SkinnedMeshRenderer : MeshRenderer { }

public enum SpriteShape { Disc, Ring, Square, Badge }

/// <summary>
/// A flat, unlit shape on the ground (x–z plane of the object), sized by the object's scale; or,
/// facing the camera, a badge: a disc in the sprite's colour with the team symbol on it.
/// </summary>
[Reusable]
public sealed class SpriteRenderer : Renderer
{
    public SpriteShape Shape { get; set; } = SpriteShape.Disc;
    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>Inner radius of a ring as a fraction of the outer one.</summary>
    public float RingInner { get; set; } = 0.9f;

    /// <summary>The symbol a badge shows.</summary>
    public TeamSymbol Symbol { get; set; }

    /// <summary>Where a badge sits beside its object as the camera sees it: world units to the right and up.</summary>
    public Vector2 BadgeOffset { get; set; }
}

/// <summary>
/// The field's ground and the land, water and sky round it. The host builds their meshes once from
/// the size, the colour and the seed, so a level looks the same on every run and in every window.
/// </summary>
public sealed class LandscapeRenderer : Renderer
{
    /// <summary>Width and depth of the field in world units, centred on the object.</summary>
    public Vector2 Size { get; set; } = new(50f, 50f);
    public ColorRgba GroundColor { get; set; } = new(0.42f, 0.64f, 0.34f, 1f);
    /// <summary>Height of the cliff from the field down to the shore.</summary>
    public float Depth { get; set; } = 1.5f;
    public int Seed { get; set; }
}

/// <summary>A burst of particles that flies apart and fades; removes its object when done.</summary>
[Reusable]
public sealed class ParticleEffect : Renderer
{
    public ColorRgba StartColor { get; set; } = ColorRgba.White;
    public int Count { get; set; } = 12;
    public float Lifetime { get; set; } = 0.6f;
    public float Speed { get; set; } = 3f;
    public float Size { get; set; } = 0.15f;
    public float Gravity { get; set; } = 4f;
    public bool RemoveWhenDone { get; set; } = true;
    public ParticleLook Look { get; set; } = ParticleLook.Glow;
    public int Seed { get; set; }
    public float Age { get; private set; }

    // The look of a burst must not use up draws of the shared generator the game's rules rely on.
    protected internal override void OnLoad() => Seed = unchecked((int)((ulong)CreationIndex * 2654435761UL) & int.MaxValue);

    protected internal override void OnFrame()
    {
        Age += Engine.Time.DeltaTime;
        if (RemoveWhenDone && Age >= Lifetime) Engine.Recycle(SceneObject);
    }
}
