/*
 * Checks how renderers share, copy and override materials. SharedMaterial hands out the assigned
 * object, while reading Material swaps in a private copy that later reads of either property
 * return. An emission override sits on the renderer instead and changes only EffectiveEmission, so
 * the material it shares with others stays as it was. The last test covers the named colours that
 * a material carries and passes on when cloned.
 */
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class MaterialTests
{
    private static readonly ColorRgba Red = new(1, 0, 0, 1);
    private static readonly ColorRgba Glow = new(0.5f, 0.5f, 0.5f, 1);

    [Fact]
    public void Reading_Material_gives_the_renderer_its_own_copy_once()
    {
        using var host = new TestHost();
        var team = new Material("team", Red);
        var a = host.Engine.CreateObject("a").AddComponent<MeshRenderer>();
        var b = host.Engine.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = team;
        b.SharedMaterial = team;

        // This read makes the copy and also puts it in a.SharedMaterial; b still points at team.
        var own = a.Material;
        own.SetColor(Material.Emission, Glow);

        Assert.NotSame(team, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Red, own.Color);
        Assert.False(team.HasColor(Material.Emission));
        Assert.Same(team, b.SharedMaterial);
        // With no emission colour set, EmissionColor reads as black.
        Assert.Equal(ColorRgba.Black, team.EmissionColor);
        Assert.Equal(Glow, own.EmissionColor);
    }

    [Fact]
    public void A_shared_material_assigned_after_the_copy_gets_a_fresh_copy()
    {
        using var host = new TestHost();
        var renderer = host.Engine.CreateObject("warrior").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("neutral", ColorRgba.White);
        // Read only for its side effect: the renderer now holds a copy of "neutral", which must
        // not survive the next assignment.
        _ = renderer.Material;

        var team = new Material("team", Red);
        renderer.SharedMaterial = team;
        renderer.Material.SetColor(Material.Emission, Glow);

        Assert.Equal(Red, renderer.Material.Color);
        Assert.False(team.HasColor(Material.Emission));
    }

    [Fact]
    public void An_emission_override_shows_on_the_body_and_its_grouped_parts_alone_and_gives_way_when_cleared()
    {
        using var host = new TestHost();
        var team = new Material("team", Red);
        team.SetColor(Material.Emission, Glow);
        var body = host.Engine.CreateObject("body").AddComponent<SkinnedMeshRenderer>();
        var part = host.Engine.CreateObject("arm").AddComponent<MeshRenderer>();
        var other = host.Engine.CreateObject("other").AddComponent<SkinnedMeshRenderer>();
        var bare = host.Engine.CreateObject("bare").AddComponent<MeshRenderer>();
        body.SharedMaterial = other.SharedMaterial = team;
        // The part has no material of its own; it takes its emission from the body through Group,
        // both with and without the override.
        part.Group = body;

        body.EmissionOverride = ColorRgba.White;
        body.OverridesEmission = true;
        Assert.Equal(ColorRgba.White, body.EffectiveEmission);
        Assert.Equal(ColorRgba.White, part.EffectiveEmission);
        Assert.Equal(Glow, other.EffectiveEmission);
        Assert.Equal(ColorRgba.Black, bare.EffectiveEmission);
        Assert.Same(team, body.SharedMaterial);
        Assert.Equal(Glow, team.EmissionColor);

        // Only the flag is cleared. EmissionOverride still holds white, so the flag alone decides
        // which colour counts.
        body.OverridesEmission = false;
        Assert.Equal(Glow, body.EffectiveEmission);
        Assert.Equal(Glow, part.EffectiveEmission);
    }

    [Fact]
    public void Named_colours_are_kept_per_material_and_copied_with_it()
    {
        var m = new Material("m", ColorRgba.White);
        m.SetColor("_EmissionColor", Glow);
        m.SetColor("_RimColor", Red);
        m.SetColor("_EmissionColor", Red);
        var copy = m.Clone();
        // Written after Clone, so the copy must still hold Red.
        m.SetColor("_RimColor", Glow);

        Assert.Equal(Red, copy.GetColor("_EmissionColor"));
        Assert.Equal(Red, copy.GetColor("_RimColor"));
        // A name that was never set reads as Clear and does not throw.
        Assert.Equal(ColorRgba.Clear, copy.GetColor("_Missing"));
    }
}
