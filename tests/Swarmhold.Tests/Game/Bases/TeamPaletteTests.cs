/*
 * Checks the colour maths first and then uses it to judge the team palettes. ColorVisionMath turns
 * colours into Lab, simulates an eye lacking one kind of cone and measures differences as ΔE. The
 * palette tests require the closest two teams to stay at least SMALLEST_DIFFERENCE apart.
 * TeamPalettes.For returns null for standard vision, which stands for the shipped team table, so
 * tests fall back to Shipped. The last test loads a level to see that the chosen colours reach
 * characters and bases.
 */
using Swarmhold.Game.Bases;
using Swarmhold.Tests.Support;
using Swarmhold.Game.LevelFiles;

namespace Swarmhold.Tests.Game.Bases;

/// <summary>Team colours that eyes missing one kind of cone can still tell apart.</summary>
public sealed class TeamPaletteTests
{
    /// <summary>
    /// Splits a 0xRRGGBB number into channels from 0 to 1, fully opaque. The shift binds tighter
    /// than the mask, so 0x2F7CF6 gives 47, 124 and 246, each divided by 255.
    /// </summary>
    private static ColorRgba Hex(int rgb) => new((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>
    /// Reads the team table from the content folder and keeps the standard colour of each row, in
    /// table order, so the index is the team id.
    /// </summary>
    private static ColorRgba[] Shipped()
    {
        var table = TeamTableFile.ReadTeams(ContentFolder.Locate(null), out _);
        return Array.ConvertAll(table.Materials, t => t.StandardColor);
    }

    [Theory]
    // White, black and the primaries in CIE Lab under D65 (reference values to two decimals).
    [InlineData(0xFFFFFF, 100.0, 0.0, 0.0)]
    [InlineData(0x000000, 0.0, 0.0, 0.0)]
    [InlineData(0xFF0000, 53.24, 80.09, 67.20)]
    [InlineData(0x00FF00, 87.73, -86.18, 83.18)]
    [InlineData(0x0000FF, 32.30, 79.19, -107.86)]
    public void Lab_matches_the_reference_values(int rgb, double l, double a, double b)
    {
        var lab = ColorVisionMath.Lab(Hex(rgb));
        // Compared to one decimal although the references have two, which leaves room for small
        // rounding differences in the conversion.
        Assert.Equal(l, lab.L, 1);
        Assert.Equal(a, lab.A, 1);
        Assert.Equal(b, lab.B, 1);
    }

    [Theory]
    [InlineData(ColorVision.Protanopia)]
    [InlineData(ColorVision.Deuteranopia)]
    [InlineData(ColorVision.Tritanopia)]
    public void Simulated_eyes_keep_greys_grey_and_lose_the_difference_they_lack(ColorVision vision)
    {
        foreach (var grey in new[] { 0.0f, 0.2f, 0.5f, 1f })
        {
            var c = new ColorRgba(grey, grey, grey, 1f);
            // A grey has no hue to lose, so simulating any of these eyes may move it only by a
            // trace.
            Assert.True(ColorVisionMath.DeltaE(c, ColorVisionMath.Simulate(c, vision)) < 0.5, $"grey {grey}");
        }
        // The pair each of these eyes confuses: red with green, or blue with green.
        var (a, b) = vision == ColorVision.Tritanopia ? (Hex(0x1FC7C9), Hex(0x34B84A)) : (Hex(0xE8413C), Hex(0x34B84A));
        double seen = ColorVisionMath.DeltaE(ColorVisionMath.Simulate(a, vision), ColorVisionMath.Simulate(b, vision));
        // Both colours are seen through the same eye, and the difference must shrink by more than
        // 40 percent. A pair 100 apart for standard eyes would have to come out below 60.
        Assert.True(seen < ColorVisionMath.DeltaE(a, b) * 0.6, $"{vision}: ΔE {seen:0.0}");
    }

    [Theory]
    [InlineData(ColorVision.Standard)]
    [InlineData(ColorVision.Protanopia)]
    [InlineData(ColorVision.Deuteranopia)]
    [InlineData(ColorVision.Tritanopia)]
    public void Every_two_teams_are_far_enough_apart_for_the_eyes_their_palette_is_for(ColorVision vision)
    {
        var colors = TeamPalettes.For(vision) ?? Shipped();
        Assert.Equal(8, colors.Count);
        // Eight teams make 28 pairs; checking the smallest difference covers them all with one
        // comparison.
        double smallest = ColorVisionMath.SmallestDifference(colors, vision);
        Assert.True(smallest >= TeamPalettes.SMALLEST_DIFFERENCE, $"{vision}: closest two teams are ΔE {smallest:0.0} apart");
        // Anyone who picks a palette not meant for their eyes can still tell the teams apart.
        Assert.True(ColorVisionMath.SmallestDifference(colors, ColorVision.Standard) >= TeamPalettes.SMALLEST_DIFFERENCE);
    }

    [Fact]
    public void The_standard_palette_is_the_team_table_as_shipped_and_needs_the_others()
    {
        var shipped = Shipped();
        // Null is the agreed answer for standard vision, and the callers here rely on it to pick
        // the shipped table.
        Assert.Null(TeamPalettes.For(ColorVision.Standard));
        Assert.Equal(Hex(0x2F7CF6), shipped[0]);
        Assert.Equal(Hex(0xF052A8), shipped[7]);
        // Today's colours are too close for red-green colour-blind eyes: why the palettes exist.
        Assert.True(ColorVisionMath.SmallestDifference(shipped, ColorVision.Deuteranopia) < TeamPalettes.SMALLEST_DIFFERENCE);
    }

    [Theory]
    [InlineData(ColorVision.Deuteranopia)]
    [InlineData(ColorVision.Standard)]
    public void A_level_built_after_the_choice_wears_the_chosen_colours_everywhere(ColorVision vision)
    {
        using var level = LevelFixture.FromJson(LevelFixture.SmallLevelJson());
        level.Engine.Settings.Set(level.Engine.Settings.Current with { ColorVision = vision });
        // The level was already built when the setting changed, so it is loaded again to be built
        // with the new choice, and three frames run before the colours are read.
        level.Engine.Scenes.LoadScene(level.Engine.Scenes.ActiveSceneIndex);
        level.RunFrames(3);
        var expected = TeamPalettes.For(vision) ?? Shipped();
        foreach (var c in level.Characters)
        {
            // Palettes are indexed by team id, so reordering one would repaint the teams.
            var color = expected[c.GetTeamID()];
            Assert.Equal(color, c.GetParts()!.PushingRadius!.GetComponent<SpriteRenderer>()!.Color);
            // Reads the material actually in effect on the model, so the choice has to reach the
            // body and not just the ring on the ground.
            Assert.Equal(color, c.GetParts()!.Model!.GetComponentInChildren<SkinnedMeshRenderer>()!.EffectiveMaterial!.Color);
        }
        // The alpha of the ring is raised to 1 before comparing, because only its colour has to
        // match the palette.
        foreach (var b in level.Bases)
            Assert.Equal(expected[b.GetTeamID()], b.GetParts()!.RangeSprite!.Color.WithAlpha(1f));
    }
}
