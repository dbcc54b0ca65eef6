/*
 * Tests path finding over a grid built from box obstacles. A test places boxes, calls Build to
 * turn them into walkable cells, then asks Navigation for a path and examines the corners it wrote
 * into a NavPath. Boxes must come before Build, which reads the obstacles at that moment. Length,
 * Crosses and AssertAvoids measure the result geometrically, so most checks allow a range instead
 * of fixing exact corners. Failed queries, a missing grid, the agent component and the unloading
 * of a level are covered too.
 */
using System.Numerics;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class NavigationTests
{
    private const float Radius = 0.5f;
    private const float Cell = 0.5f;

    /// <summary>
    /// Centred at height 1 and 2 tall, so the box stands on the ground from 0 to 2.
    /// </summary>
    private static BoxCollider Box(Engine engine, float x, float z, float sizeX, float sizeZ)
    {
        var obj = engine.CreateObject("obstacle");
        obj.Transform.Position = new Vector3(x, 1, z);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(sizeX, 2, sizeZ);
        return box;
    }

    /// <summary>
    /// The ground is a square from -half to half on both axes; obstacles count as grown by Radius,
    /// which keeps the agent's centre that far from a wall.
    /// </summary>
    private static void Build(Engine engine, float half = 10f) =>
        engine.Navigation.Build(new Vector2(-half, -half), new Vector2(half, half), engine.Physics.Obstacles, Cell, Radius);

    /// <summary>
    /// Sums the segments between neighbouring corners; an empty or single-corner path gives 0.
    /// </summary>
    private static float Length(NavPath path)
    {
        float length = 0f;
        for (int i = 1; i < path.Corners.Count; i++) length += Vector3.Distance(path.Corners[i - 1], path.Corners[i]);
        return length;
    }

    /// <summary>Whether the segment a–b passes through the box (on the ground plane), grown by <paramref name="margin"/>.</summary>
    private static bool Crosses(Vector3 a, Vector3 b, BoxCollider box, float margin)
    {
        var c = box.WorldCenter;
        var h = box.WorldHalfExtents + new Vector3(margin);
        // Tests 201 evenly spaced points, so a 12-unit segment is probed every 0.06. Height is
        // ignored, and a point exactly on the grown edge does not count as inside.
        for (int i = 0; i <= 200; i++)
        {
            var p = Vector3.Lerp(a, b, i / 200f);
            if (MathF.Abs(p.X - c.X) < h.X && MathF.Abs(p.Z - c.Z) < h.Z) return true;
        }
        return false;
    }

    private static void AssertAvoids(NavPath path, BoxCollider box, float margin)
    {
        for (int i = 1; i < path.Corners.Count; i++)
            Assert.False(Crosses(path.Corners[i - 1], path.Corners[i], box, margin), $"segment {i} {path.Corners[i - 1]} → {path.Corners[i]} cuts the box");
    }

    [Theory]
    [InlineData(-6f, 0f, 6f, 0f)]
    [InlineData(0f, -6f, 0f, 6f)]
    [InlineData(-6f, -0.5f, 6f, 0.7f)]
    [InlineData(-4f, -4f, 4f, 4f)]
    public void A_path_goes_around_a_box_and_stays_short(float fx, float fz, float tx, float tz)
    {
        using var host = new TestHost();
        var box = Box(host.Engine, 0, 0, 4, 4);
        Build(host.Engine);
        var from = new Vector3(fx, 0, fz);
        var to = new Vector3(tx, 0, tz);
        var path = new NavPath();

        Assert.True(host.Engine.Navigation.CalculatePath(from, to, path));
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[^1]);
        Assert.True(path.Corners.Count >= 3, "the straight line would cut the box");
        Assert.True(path.Corners.Count <= 5, $"{path.Corners.Count} corners: smoothing left extra turns");
        // Clear of the box itself, with room for most of the agent.
        AssertAvoids(path, box, Radius * 0.6f);
        // The best way round hugs the grown box: at most a little longer than that.
        float direct = Vector3.Distance(from, to);
        // For (-6, 0) to (6, 0) the straight line is 12. Hugging the box grown to 2.5 takes about
        // 4.3 + 5 + 4.3 = 13.6, well under the limit of 16.5.
        float length = Length(path);
        Assert.InRange(length, direct, direct + 4.5f);
    }

    [Fact]
    public void Open_ground_gives_the_straight_line()
    {
        using var host = new TestHost();
        // The box stands away from the line, so the grid has an obstacle but the answer must still
        // be just start and end.
        Box(host.Engine, 8, 8, 1, 1);
        Build(host.Engine);
        var path = new NavPath();
        Assert.True(host.Engine.Navigation.CalculatePath(new Vector3(-5, 0, -3), new Vector3(4, 0, 2), path));
        Assert.Equal([new Vector3(-5, 0, -3), new Vector3(4, 0, 2)], path.Corners);
    }

    [Fact]
    public void No_path_squeezes_diagonally_between_two_boxes_touching_at_a_corner()
    {
        using var host = new TestHost();
        // The boxes meet only at the origin, and the straight line from start to target runs
        // exactly through that point.
        var a = Box(host.Engine, -1.5f, -1.5f, 3, 3);
        var b = Box(host.Engine, 1.5f, 1.5f, 3, 3);
        Build(host.Engine);
        var path = new NavPath();
        Assert.True(host.Engine.Navigation.CalculatePath(new Vector3(-3, 0, 3), new Vector3(3, 0, -3), path));
        AssertAvoids(path, a, 0.2f);
        AssertAvoids(path, b, 0.2f);
        // The straight line is about 8.5 long, while the way round the outer corners of one grown
        // box is about 13, so 12 separates the two.
        Assert.True(Length(path) > 12f, "went round, not through the corner");
    }

    [Fact]
    public void A_target_in_a_walled_off_region_gives_the_nearest_reachable_point()
    {
        using var host = new TestHost();
        // A closed ring of walls around (5, 5): outer edge at 3 and 7, walls 1 thick.
        Box(host.Engine, 5, 3.5f, 4, 1);
        Box(host.Engine, 5, 6.5f, 4, 1);
        Box(host.Engine, 3.5f, 5, 1, 4);
        Box(host.Engine, 6.5f, 5, 1, 4);
        Build(host.Engine);
        var from = new Vector3(-6, 0, 5);
        var to = new Vector3(5, 0, 5);
        var path = new NavPath();

        Assert.True(host.Engine.Navigation.CalculatePath(from, to, path));
        var end = path.Corners[^1];
        // The nearest walkable ground lies just outside the grown ring: 2 + radius from the centre.
        float reach = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(5, 5));
        // From 2.5 up to one cell more, 3.0.
        Assert.InRange(reach, 2f + Radius, 2f + Radius + Cell);
        // The distance alone is not enough: a point 2 off on both axes is 2.83 away and would
        // pass, yet it lies on the ring's corner. The larger of the two offsets tells whether the
        // point is outside the square.
        Assert.True(MathF.Max(MathF.Abs(end.X - 5), MathF.Abs(end.Z - 5)) >= 2f + Radius - 0.01f, $"ends outside the ring, at {end}");

        // The end point is reachable: asking for it again gives a path that ends there.
        var again = new NavPath();
        Assert.True(host.Engine.Navigation.CalculatePath(from, end, again));
        Assert.Equal(end, again.Corners[^1]);
    }

    /// <summary>
    /// Expected points follow from the box half-size 2 plus the radius 0.5, or from the ground's
    /// edge at 10, with the other coordinate kept. The tolerance of 0.3 is a little over half a
    /// cell.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.1f, 2f + Radius, 0.1f)]   // inside the box: out through the nearest (+x) side
    [InlineData(0f, -1.7f, 0f, -2f - Radius)]     // inside, near -z
    [InlineData(30f, 2f, 10f, 2f)]                // off the ground: the nearest edge
    public void A_target_that_cannot_be_stood_on_gives_the_nearest_walkable_point(float tx, float tz, float ex, float ez)
    {
        using var host = new TestHost();
        Box(host.Engine, 0, 0, 4, 4);
        Build(host.Engine);
        var path = new NavPath();
        Assert.True(host.Engine.Navigation.CalculatePath(new Vector3(-8, 0, -8), new Vector3(tx, 0, tz), path));
        var end = path.Corners[^1];
        Assert.Equal(ex, end.X, 0.3f);
        Assert.Equal(ez, end.Z, 0.3f);
    }

    [Theory]
    [InlineData(0.3f, 0.2f)]
    [InlineData(-1.9f, 1.9f)]
    public void A_start_inside_an_obstacle_leaves_by_the_nearest_walkable_cell(float sx, float sz)
    {
        using var host = new TestHost();
        var box = Box(host.Engine, 0, 0, 4, 4);
        Build(host.Engine);
        var from = new Vector3(sx, 0, sz);
        var to = new Vector3(-8, 0, 8);
        var path = new NavPath();

        Assert.True(host.Engine.Navigation.CalculatePath(from, to, path));
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[^1]);
        // Corner 0 is the start itself, still inside the box, so corner 1 is where the path first
        // stands on walkable ground.
        var exit = path.Corners[1];
        // The exit is the nearest cell outside the grown box.
        float outside = MathF.Max(MathF.Abs(exit.X), MathF.Abs(exit.Z));
        Assert.InRange(outside, 2f + Radius, 2f + Radius + Cell);
        float depth = 2f - MathF.Max(MathF.Abs(sx), MathF.Abs(sz));
        // For the start (0.3, 0.2) the depth is 1.7, so the exit may be at most 1.7 + 0.5 + 0.75 =
        // 2.95 away. Leaving by the far side would take longer than that.
        Assert.True(Vector3.Distance(from, exit) <= depth + Radius + Cell * 1.5f, $"exit {exit} is not the nearest way out");
        // Starts at 2 because the first segment leads out of the box and must cross it.
        for (int i = 2; i < path.Corners.Count; i++) Assert.False(Crosses(path.Corners[i - 1], path.Corners[i], box, 0.2f));
    }

    [Fact]
    public void Ground_covered_by_obstacles_gives_an_empty_path_and_false()
    {
        using var host = new TestHost();
        // Reaches from -15 to 15 and so covers the whole ground, which ends at 10: no walkable
        // cell is left to fall back on.
        Box(host.Engine, 0, 0, 30, 30);
        Build(host.Engine);
        var path = new NavPath();
        // A leftover corner, to show that a failed query clears the path it was given.
        path.Corners.Add(Vector3.One);
        Assert.False(host.Engine.Navigation.CalculatePath(new Vector3(1, 0, 1), new Vector3(5, 0, 5), path));
        Assert.Empty(path.Corners);
    }

    /// <summary>
    /// Each row breaks one end only: first the start, then the target.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void A_query_with_a_broken_point_gives_an_empty_path_and_false(float fromX, float toX)
    {
        using var host = new TestHost();
        Build(host.Engine);
        var path = new NavPath();
        Assert.False(host.Engine.Navigation.CalculatePath(new Vector3(fromX, 0, 0), new Vector3(toX, 0, 1), path));
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void Without_a_built_grid_the_path_is_the_straight_line()
    {
        // Build is not called, so there are no bounds either: the target at x = 40 is accepted as
        // it is.
        using var host = new TestHost();
        var path = new NavPath();
        var from = new Vector3(1, 0, 2);
        var to = new Vector3(40, 0, -3);
        Assert.True(host.Engine.Navigation.CalculatePath(from, to, path));
        Assert.Equal([from, to], path.Corners);
    }

    [Fact]
    public void A_long_winding_path_through_a_maze_of_walls_is_found_and_keeps_clear()
    {
        using var host = new TestHost();
        var walls = new List<BoxCollider>();
        // Walls across the level with their gap on alternating sides.
        for (int i = 0; i < 6; i++)
        {
            float z = -12.5f + i * 5f;
            float gapLeft = i % 2 == 0 ? 1 : -1;
            // For even i the wall is centred at x = -2.5 and spans -15 to 10, leaving its gap at
            // the +x end; odd i mirrors this.
            walls.Add(Box(host.Engine, gapLeft * -2.5f, z, 25, 1));
        }
        Build(host.Engine, 15f);
        var from = new Vector3(0, 0, -14);
        var to = new Vector3(0, 0, 14);
        var path = new NavPath();
        Assert.True(host.Engine.Navigation.CalculatePath(from, to, path));
        Assert.Equal(to, path.Corners[^1]);
        foreach (var wall in walls) AssertAvoids(path, wall, 0.2f);
        // Straight ahead is only 28. Swinging between gaps beyond 10.5 and -10.5 five times adds
        // at least 105, so 60 is a loose lower limit.
        Assert.True(Length(path) > 60f);
    }

    [Fact]
    public void An_agent_answers_only_while_enabled_and_from_its_own_position()
    {
        using var host = new TestHost();
        var obj = host.Engine.CreateObject("leader");
        obj.Transform.Position = new Vector3(2, 0, 3);
        var agent = obj.AddComponent<NavAgent>();
        var path = new NavPath();

        // A freshly added agent is not enabled yet, so it refuses the query and leaves the path
        // empty.
        Assert.False(agent.CalculatePath(new Vector3(5, 0, 5), path));
        Assert.Empty(path.Corners);

        agent.Enabled = true;
        Assert.True(agent.CalculatePath(new Vector3(5, 0, 5), path));
        Assert.Equal(new Vector3(2, 0, 3), path.Corners[0]);
    }

    [Fact]
    public void The_same_query_gives_the_same_corners()
    {
        using var host = new TestHost();
        Box(host.Engine, 0, 0, 4, 4);
        Box(host.Engine, 5, -3, 2, 6);
        Build(host.Engine);
        var first = new NavPath();
        var second = new NavPath();
        host.Engine.Navigation.CalculatePath(new Vector3(-7, 0, 1), new Vector3(8, 0, -2), first);
        // A different query in between fills both the search's working state and the second path
        // with other data; neither may leak into the repeated query.
        host.Engine.Navigation.CalculatePath(new Vector3(3, 0, 9), new Vector3(-9, 0, -9), second);
        host.Engine.Navigation.CalculatePath(new Vector3(-7, 0, 1), new Vector3(8, 0, -2), second);
        Assert.Equal(first.Corners, second.Corners);
    }

    [Fact]
    public void A_level_unload_forgets_the_grid()
    {
        using var host = new TestHost();
        Box(host.Engine, 0, 0, 4, 4);
        Build(host.Engine);
        // Loading another scene unloads the current level, and the grid has to go with it.
        host.Engine.Scenes.SetBuildList([new SceneDefinition("empty", _ => { })]);
        host.Engine.Scenes.LoadSceneImmediately(0);
        Assert.False(host.Engine.Navigation.IsBuilt);
    }
}
