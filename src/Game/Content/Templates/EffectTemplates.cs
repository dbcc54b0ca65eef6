namespace Swarmhold.Game.Content.Templates;

/// <summary>Projectile tracer, muzzle flash, base explosion and the warrior-creation burst.</summary>
public static class EffectTemplates
{
    // Nobody keeps a shot or a flash once it is gone, so their objects are reused.
    public static ObjectTemplate Projectile(FigureMaterials materials) => new("Projectile", root =>
    {
        var r = Parts.Mesh(root, "Tracer", MeshShape.Box, Vec3.Zero, new Vec3(0.07f, 0.07f, 0.45f), materials.Tracer);
        r.BoundsRadius = 0.6f;
    }) { Recyclable = true };

    public static ObjectTemplate MuzzleFlash() => new("MuzzleFlash", root =>
        Burst(root, new ColorRgba(1f, 0.9f, 0.55f, 1f), count: 5, lifetime: 0.12f, speed: 2f, size: 0.12f, gravity: 0f).Look = ParticleLook.Spark)
    { Recyclable = true };

    public static ObjectTemplate Explosion() => new("Explosion", root =>
    {
        Burst(root, new ColorRgba(1f, 0.55f, 0.15f, 1f), count: 40, lifetime: 1.3f, speed: 7f, size: 0.4f, gravity: 5f, bounds: 6f);
        Burst(root.CreateChild("Smoke"), new ColorRgba(0.35f, 0.33f, 0.32f, 1f), count: 18, lifetime: 1.1f, speed: 3f, size: 0.6f, gravity: -1.5f, bounds: 5f)
            .Look = ParticleLook.Smoke;
    });

    /// <summary>The burst that marks a warrior's birth; <see cref="CreatingParticle"/> tints it with the team colour.</summary>
    public static ObjectTemplate CreationEffect() => new("CreatingParticle", root =>
    {
        var sparks = Burst(root, null, count: 14, lifetime: 0.7f, speed: 2.5f, size: 0.16f, gravity: -1.5f, bounds: 2f);
        var ring = Burst(root.CreateChild("Ring"), null, count: 8, lifetime: 0.45f, speed: 4f, size: 0.12f, gravity: 0f, bounds: 2.5f);
        ring.Look = ParticleLook.Spark;
        // The root lives longest, so removing it takes the whole effect away.
        var creating = root.AddComponent<CreatingParticle>();
        creating._particles = [sparks, ring];
    });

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
