/*
 * Builds whole scenes from level files and checks what came of them in the engine. The first class
 * covers the opening level's totals, then a small level whose text is edited to set the camera or
 * the player's formation. The second class goes through the shipped levels and asks the navigation
 * for a route from each leader to each base. Each test disposes the level it built.
 */
using Swarmhold.Game.Crowd;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

public sealed class LevelSceneTests
{
    [Fact]
    public void First_level_composes_without_log_errors_and_keeps_its_mob_total()
    {
        using var level = LevelFixture.FromBuildList("2");
        int total = level.Mobs.Count;
        Assert.Equal(130, total);
        level.RunSeconds(5f);
        Assert.True(level.Engine.Log.Errors == 0, level.LogErrors);
        // Mobs may change hands during the five seconds, but the total must come out the same.
        Assert.Equal(total, level.Mobs.Count);
        Assert.Equal(2, level.Characters.Count);
        Assert.Equal(2, level.Bases.Count);
        Assert.Equal("Player", level.Player.GetNickname());
    }

    /// <summary>
    /// The offset [0, 20, 0] puts the camera straight above the player, where the view runs along
    /// the vertical axis and a look rotation can turn into NaN; the finite check on the rotation
    /// covers that case.
    /// </summary>
    [Theory]
    [InlineData("[0, 16, -11]")]
    [InlineData("[0, 20, 0]")]
    [InlineData("[-8, 12, 6]")]
    public void The_camera_looks_down_at_the_player_from_the_level_offset(string offset)
    {
        using var level = LevelFixture.FromJson(LevelFixture.SmallLevelJson().Replace(
            "\"ground\": { \"size\": [40, 40] },", $"\"ground\": {{ \"size\": [40, 40] }}, \"camera\": {{ \"offset\": {offset} }},"));
        var camera = level.Engine.MainCamera!;
        var player = level.Player.Transform.Position;
        var toPlayer = System.Numerics.Vector3.Normalize(player - camera.Transform.Position);
        Assert.True(System.Numerics.Vector3.Dot(camera.Transform.Forward, toPlayer) > 0.999f);
        Assert.True(float.IsFinite(camera.Transform.Rotation.W));
        var screen = camera.WorldToScreenPoint(player);
        // The player must land within a pixel of (640, 360), the middle of a 1280 by 720 screen.
        Assert.InRange(screen.X, 639f, 641f);
        Assert.InRange(screen.Y, 359f, 361f);
    }

    /// <summary>
    /// Lays points out seven to a row, x from -3 to 3, with each row one further back: i = 0 gives
    /// [-3, -2], 7 gives [-3, -3] and 49 gives [-3, -9].
    /// </summary>
    private static string Points(int count) => string.Join(", ", Enumerable.Range(0, count).Select(i => $"[{i % 7 - 3}, {-2 - i / 7}]"));

    /// <summary>Each case: the player's formation as the file gives it, how many slots it makes and where the first one stands.</summary>
    public static TheoryData<string, int, float, float> Formations => new()
    {
        { "", 49, 0f, -1.575f },
        { ", \"formation\": { \"pattern\": \"rings\", \"count\": 60, \"spacing\": 1 }", 60, 0f, -1.7f },
        { ", \"formation\": { \"pattern\": \"block\", \"spacing\": 0.5 }", 49, -1.5f, -1.2f },
        { $", \"formation\": {{ \"points\": [{Points(50)}] }}", 50, -3f, -2f },
    };

    /// <summary>
    /// A formation text starts with its own comma because it is inserted after the player's base.
    /// The empty one leaves the team as it was and so tests the default of 49 slots.
    /// </summary>
    [Theory]
    [MemberData(nameof(Formations))]
    public void The_player_s_formation_has_the_slots_its_file_gives(string formation, int slots, float x, float z)
    {
        using var level = LevelFixture.FromJson(LevelFixture.SmallLevelJson().Replace(
            "\"base\": [0, -15] }", $"\"base\": [0, -15]{formation} }}"));
        var points = level.Player._warriorsPoints!.Transform;
        Assert.Equal(slots, points.ChildCount);
        var first = points.GetChild(0).LocalPosition;
        Assert.Equal(x, first.X, 3);
        Assert.Equal(z, first.Z, 3);
    }
}

/// <summary>Checks of the shipped levels as built scenes: what a designer could get wrong that the file checks cannot see.</summary>
public sealed class ShippedLevelTests
{
    public static TheoryData<int> Levels() => BuildListRunTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_leader_can_walk_to_every_base(int buildIndex)
    {
        using var level = LevelFixture.FromBuildList(buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var nav = level.Engine.Navigation;
        Assert.True(nav.IsBuilt);
        // One path object takes the result of each pair in turn, so its corners are read before
        // the next call.
        var path = new Swarmhold.Platform.NavPath();
        foreach (var leader in level.Characters)
        {
            foreach (var b in level.Bases)
            {
                var target = b.GetPosition();
                Assert.True(nav.CalculatePath(leader.Transform.Position, target, path), $"{leader.SceneObject.Name} → {b.SceneObject.Name}");
                var end = path.Corners[^1];
                // A path that was found may still stop short of its goal, so the distance left is
                // measured too. Height is left out, and ending within the base's radius counts as
                // arriving.
                float miss = new System.Numerics.Vector2(end.X - target.X, end.Z - target.Z).Length();
                Assert.True(miss < b.GetRadius(), $"{leader.SceneObject.Name} cannot reach {b.SceneObject.Name}: the path ends {miss:0.0} away");
            }
        }
    }
}
