/*
 * Checks GameRandom and Perlin for repeatability, ranges and spread. The generators have fixed
 * seeds, so even the checks that rest on many draws give the same result on each run.
 */
using System.Numerics;

namespace Swarmhold.Tests.Platform;

public class RandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws_and_reseeding_starts_over()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // ToList makes the draws now; left lazy, they would be drawn again at each comparison and
        // move the generator on.
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0f, 10f)).ToList();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0f, 10f)));

        a.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => a.Range(0f, 10f)));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => new GameRandom(43).Range(0f, 10f)));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void An_integer_range_reaches_its_lower_end_and_never_its_upper_end(int min, int max)
    {
        var rng = new GameRandom(7);
        var seen = new HashSet<int>();
        // With at most four possible values, 2000 draws leave practically no chance of missing
        // one. Equal sets then prove both that each value occurs and that max does not.
        for (int i = 0; i < 2000; i++) seen.Add(rng.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void An_empty_integer_range_gives_its_lower_end() => Assert.Equal(4, new GameRandom(1).Range(4, 4));

    [Theory]
    [InlineData(0.7f, 1.3f)]
    [InlineData(0.16f, 0.24f)]
    [InlineData(-0.001f, 5.3f)]
    [InlineData(1e-7f, 1e7f)]
    [InlineData(-5.424755573272705f, 13.480658531188965f)] // min + (max - min) rounds past max here
    [InlineData(3f, 3f)]
    public void A_float_range_includes_both_ends_and_nothing_outside(float min, float max)
    {
        // Feeds the extreme raw numbers in directly, since random draws would hardly ever hit
        // them. The highest two must both land on max exactly.
        Assert.Equal(min, GameRandom.Between(min, max, GameRandom.UnitFrom(0)));
        Assert.Equal(max, GameRandom.Between(min, max, GameRandom.UnitFrom(uint.MaxValue)));
        Assert.Equal(max, GameRandom.Between(min, max, GameRandom.UnitFrom(uint.MaxValue - 1)));
        var rng = new GameRandom(3);
        for (int i = 0; i < 10000; i++) Assert.InRange(rng.Range(min, max), min, max);
    }

    [Fact]
    public void Points_inside_the_circle_and_on_the_sphere_are_where_they_should_be()
    {
        var rng = new GameRandom(11);
        var sum = Vector3.Zero;
        for (int i = 0; i < 5000; i++)
        {
            Assert.True(rng.InsideUnitCircle().Length() <= 1f);
            var p = rng.OnUnitSphere();
            Assert.Equal(1f, p.Length(), 1e-4f);
            sum += p;
        }
        // Directions without bias average out to a length near 1/sqrt(5000), about 0.014, so 0.05
        // leaves room for chance.
        Assert.True((sum / 5000).Length() < 0.05f, "points on the sphere lean to one side");
    }

    [Fact]
    public void Perlin_noise_is_continuous_and_stays_in_0_to_1()
    {
        // Starting at the opposite ends lets the first sample replace both.
        float min = 1, max = 0;
        for (float x = -20.05f; x < 20; x += 0.173f)
            for (float y = -7.1f; y < 7; y += 0.291f)
            {
                float n = Perlin.Noise(x, y);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
                // A change below 0.01 over a step of 0.001 allows a slope of up to 10 but no break
                // between cells.
                Assert.True(MathF.Abs(Perlin.Noise(x + 0.001f, y) - n) < 0.01f, $"jump at ({x}, {y})");
                Assert.True(MathF.Abs(Perlin.Noise(x, y + 0.001f) - n) < 0.01f, $"jump at ({x}, {y})");
            }
        // The samples must also come near both ends, so constant noise would fail.
        Assert.InRange(min, 0f, 0.25f);
        Assert.InRange(max, 0.75f, 1f);
        Assert.Equal(Perlin.Noise(3.3f, 4.4f), Perlin.Noise(3.3f, 4.4f));
    }
}
