namespace Swarmhold.Game.Templates;

/// <summary>Projectile tracer, muzzle flash, base explosion, the warrior-creation burst, and the feedback of hits, deaths and falls.</summary>
public static class EffectTemplates
{
    // Nobody keeps a shot or a flash once it is gone, so their objects are reused.
    public static ObjectTemplate Projectile(FigureMaterials materials) => new("Projectile", root =>
    {
        var r = Parts.Mesh(root, "Tracer", MeshShape.Box, Vec3.Zero, new Vec3(0.07f, 0.07f, 0.45f), materials.Tracer);
        r.BoundsRadius = 0.6f;
    })
    { Recyclable = true };

    public static ObjectTemplate MuzzleFlash() => new("MuzzleFlash", root =>
        Burst(root, new ColorRgba(1f, 0.9f, 0.55f, 1f), count: 5, lifetime: 0.12f, speed: 2f, size: 0.12f, gravity: 0f).Look = ParticleLook.Spark)
    { Recyclable = true };

    public static ObjectTemplate Explosion() => new("Explosion", root =>
    {
        Burst(root, new ColorRgba(1f, 0.55f, 0.15f, 1f), count: 40, lifetime: 1.3f, speed: 7f, size: 0.4f, gravity: 5f, bounds: 6f);
        var smoke = Burst(root.CreateChild("Smoke"), new ColorRgba(0.35f, 0.33f, 0.32f, 1f), count: 18, lifetime: 1.1f, speed: 3f, size: 0.6f, gravity: -1.5f, bounds: 5f);
        smoke.Look = ParticleLook.Smoke;
        // Kept until the fire is done, so the copy comes back whole.
        smoke.RemoveWhenDone = false;
    })
    { Recyclable = true };

    /// <summary>The burst that marks a warrior's birth; <see cref="CreatingParticle"/> tints it with the team colour.</summary>
    public static ObjectTemplate CreationEffect() => new("CreatingParticle", root =>
    {
        var sparks = Burst(root, null, count: 14, lifetime: 0.7f, speed: 2.5f, size: 0.16f, gravity: -1.5f, bounds: 2f);
        var ring = Burst(root.CreateChild("Ring"), null, count: 8, lifetime: 0.45f, speed: 4f, size: 0.12f, gravity: 0f, bounds: 2.5f);
        ring.Look = ParticleLook.Spark;
        // Kept until the sparks are done, so the copy comes back whole.
        ring.RemoveWhenDone = false;
        // The root lives longest, so removing it takes the whole effect away.
        var creating = root.AddComponent<CreatingParticle>();
        creating._sparks = sparks;
        creating._ring = ring;
    })
    { Recyclable = true };

    /// <summary>
    /// Where a shot lands: a few hot sparks and a short bright flash, big enough to read at play
    /// zoom. The flash keeps its object until the sparks are done, so the copy comes back whole.
    /// </summary>
    public static ObjectTemplate HitSpark() => new("HitSpark", root =>
    {
        Burst(root, new ColorRgba(1f, 0.86f, 0.4f, 1f), count: 9, lifetime: 0.28f, speed: 4.5f, size: 0.16f, gravity: 7f, bounds: 1.5f);
        var flash = Burst(root.CreateChild("Flash"), new ColorRgba(1f, 0.96f, 0.8f, 0.95f), count: 1, lifetime: 0.13f, speed: 0f, size: 1.45f, gravity: 0f, bounds: 1f);
        flash.RemoveWhenDone = false;
    })
    { Recyclable = true };

    /// <summary>A fallen figure: a soft grey puff that rises and thins, with a few bits in the team colour (<see cref="TintDeathPuff"/>).</summary>
    public static ObjectTemplate DeathPuff() => new("DeathPuff", root =>
    {
        Burst(root, new ColorRgba(0.88f, 0.88f, 0.9f, 0.85f), count: 9, lifetime: 0.7f, speed: 1.7f, size: 0.5f, gravity: -1.4f, bounds: 2f);
        Burst(root.CreateChild("Bits"), null, count: 6, lifetime: 0.5f, speed: 3.2f, size: 0.14f, gravity: 8f, bounds: 2f)
            .RemoveWhenDone = false;
    })
    { Recyclable = true };

    public static void TintDeathPuff(SceneObject puff, ColorRgba teamColor)
    {
        if (puff.Transform.ChildCount > 0 && puff.Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>() is { } bits)
            bits.StartColor = teamColor;
    }

    /// <summary>What is left of a fallen base: chunks in its colour (<see cref="TintBaseDebris"/>), dark rubble and a big white flash.</summary>
    public static ObjectTemplate BaseDebris() => new("BaseDebris", root =>
    {
        Burst(root, null, count: 28, lifetime: 1.7f, speed: 10f, size: 0.55f, gravity: 14f, bounds: 10f);
        Burst(root.CreateChild("Rubble"), new ColorRgba(0.3f, 0.27f, 0.25f, 1f), count: 18, lifetime: 1.5f, speed: 8f, size: 0.42f, gravity: 14f, bounds: 9f)
            .RemoveWhenDone = false;
        Burst(root.CreateChild("Flash"), new ColorRgba(1f, 0.95f, 0.8f, 0.9f), count: 1, lifetime: 0.45f, speed: 0f, size: 8f, gravity: 0f, bounds: 4f)
            .RemoveWhenDone = false;
    })
    { Recyclable = true };

    public static void TintBaseDebris(SceneObject debris, ColorRgba teamColor)
    {
        if (debris.GetComponent<ParticleEffect>() is { } chunks) chunks.StartColor = teamColor;
    }

    /// <summary>One particle burst on the object; no colour keeps the effect's default start colour.</summary>
    private static ParticleEffect Burst(SceneObject obj, ColorRgba? color, int count, float lifetime, float speed, float size, float gravity, float? bounds = null)
    {
        var p = obj.AddComponent<ParticleEffect>();
        if (color is { } c) p.StartColor = c;
        p.Count = count;
        p.Lifetime = lifetime;
        p.Speed = speed;
        p.Size = size;
        p.Gravity = gravity;
        if (bounds is { } b) p.BoundsRadius = b;
        return p;
    }
}
