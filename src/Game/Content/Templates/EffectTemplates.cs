namespace Swarmhold.Game.Content.Templates;

/// <summary>Projectile tracer, muzzle flash, base explosion and the warrior-creation burst.</summary>
public static class EffectTemplates
{
    public static ObjectTemplate Projectile(FigureMaterials materials) => new("Projectile", root =>
    {
        var r = Parts.Mesh(root, "Tracer", MeshShape.Box, Vec3.Zero, new Vec3(0.07f, 0.07f, 0.45f), materials.Tracer);
        r.BoundsRadius = 0.6f;
    }) { Recyclable = true };

    // Nobody keeps a shot or a flash once it is gone, so their objects are reused.
    public static ObjectTemplate MuzzleFlash() => new("MuzzleFlash", root =>
    {
        var p = root.AddComponent<ParticleEffect>();
        p.StartColor = new ColorRgba(1f, 0.9f, 0.55f, 1f);
        p.Count = 5;
        p.Lifetime = 0.12f;
        p.Speed = 2f;
        p.Size = 0.12f;
        p.Gravity = 0f;
    }) { Recyclable = true };

    public static ObjectTemplate Explosion() => new("Explosion", root =>
    {
        var fire = root.AddComponent<ParticleEffect>();
        fire.StartColor = new ColorRgba(1f, 0.55f, 0.15f, 1f);
        fire.Count = 40;
        fire.Lifetime = 1.3f;
        fire.Speed = 7f;
        fire.Size = 0.4f;
        fire.Gravity = 5f;
        fire.BoundsRadius = 6f;
        var smokeObject = root.CreateChild("Smoke");
        var smoke = smokeObject.AddComponent<ParticleEffect>();
        smoke.StartColor = new ColorRgba(0.35f, 0.33f, 0.32f, 1f);
        smoke.Count = 18;
        smoke.Lifetime = 1.1f;
        smoke.Speed = 3f;
        smoke.Size = 0.6f;
        smoke.Gravity = -1.5f;
        smoke.BoundsRadius = 5f;
    });

    /// <summary>The burst that marks a warrior's birth; <see cref="CreatingParticle"/> tints it with the team colour.</summary>
    public static ObjectTemplate CreationEffect() => new("CreatingParticle", root =>
    {
        var sparks = root.AddComponent<ParticleEffect>();
        sparks.Count = 14;
        sparks.Lifetime = 0.7f;
        sparks.Speed = 2.5f;
        sparks.Size = 0.16f;
        sparks.Gravity = -1.5f;
        sparks.BoundsRadius = 2f;
        var ringObject = root.CreateChild("Ring");
        var ring = ringObject.AddComponent<ParticleEffect>();
        ring.Count = 8;
        ring.Lifetime = 0.45f;
        ring.Speed = 4f;
        ring.Size = 0.12f;
        ring.Gravity = 0f;
        ring.BoundsRadius = 2.5f;
        // The root lives longest, so removing it takes the whole effect away.
        var creating = root.AddComponent<CreatingParticle>();
        creating._particles = [sparks, ring];
    });
}
