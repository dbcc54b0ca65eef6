/*
 * Checks the registry of leaders: its search for the nearest other leader within a range, and the
 * timer that brings a dead leader back. The search is called directly on leaders placed by hand,
 * so it needs no scan and mostly no frames; only destruction and revival need time to pass.
 */
using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Characters;

public class CharactersContainerTests
{
    /// <summary>A leader of no type, so nothing steers it: the registry's queries see only where it stands.</summary>
    private static Character Leader(LeaderScene scene, Vec3 position, Base? ownBase = null) =>
        scene.AddLeader(Character.CharacterType.None, 0, position, ownBase);

    /// <summary>
    /// The limit is exclusive here: at exactly 5 nobody is found. The attacker's check of a
    /// recorded base includes its limit, so the two must not be merged carelessly.
    /// </summary>
    [Theory]
    [InlineData(4.999f, true)]
    [InlineData(5f, false)]
    [InlineData(5.001f, false)]
    public void Only_a_leader_strictly_within_range_is_found(float distance, bool found)
    {
        using var scene = new LeaderScene();
        var caller = Leader(scene, Vec3.Zero);
        var other = Leader(scene, new Vec3(0, 0, distance));

        Assert.Equal(found ? other : null, scene.Characters.GetCharacterInFightingRange(caller, 5f));
    }

    [Fact]
    public void The_nearest_wins_and_a_tie_goes_to_the_one_registered_first()
    {
        using var scene = new LeaderScene();
        var caller = Leader(scene, Vec3.Zero);
        var far = Leader(scene, new Vec3(4, 0, 0));
        // Both stand exactly 3 away, on different axes, and the order of these two lines decides
        // which is registered first and so wins.
        var tieFirst = Leader(scene, new Vec3(0, 0, 3));
        var tieSecond = Leader(scene, new Vec3(-3, 0, 0));

        Assert.Equal(tieFirst, scene.Characters.GetCharacterInFightingRange(caller, 10f));
        Assert.NotEqual(far, tieSecond);
    }

    [Fact]
    public void Distance_counts_height_too()
    {
        using var scene = new LeaderScene();
        var caller = Leader(scene, Vec3.Zero);
        // A 3-4-5 triangle: the full distance is exactly 5, which a range of 5 excludes, while the
        // flat distance of 3 would have been found.
        Leader(scene, new Vec3(3, 4, 0));

        Assert.Null(scene.Characters.GetCharacterInFightingRange(caller, 5f));
        Assert.NotNull(scene.Characters.GetCharacterInFightingRange(caller, 5.01f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void No_range_finds_nobody(float range)
    {
        using var scene = new LeaderScene();
        var caller = Leader(scene, Vec3.Zero);
        // Even on the very same spot the distance of 0 is not less than a range of 0.
        Leader(scene, Vec3.Zero);

        Assert.Null(scene.Characters.GetCharacterInFightingRange(caller, range));
    }

    [Fact]
    public void The_caller_inactive_leaders_and_destroyed_ones_are_never_found()
    {
        using var scene = new LeaderScene();
        var caller = Leader(scene, Vec3.Zero);
        var dead = Leader(scene, new Vec3(1, 0, 0));
        var gone = Leader(scene, new Vec3(2, 0, 0));
        dead.SceneObject.SetActive(false);
        scene.Engine.Destroy(gone.SceneObject);
        // Lets the destruction take effect. The caller at 0, the inactive leader at 1 and the
        // destroyed one at 2 are all far inside the range of 1000, so distance cannot be what
        // excludes them.
        scene.RunFrames(1);

        Assert.Null(scene.Characters.GetCharacterInFightingRange(caller, 1000f));
    }

    [Fact]
    public void A_leader_a_hundred_thousand_units_away_is_out_of_any_range()
    {
        using var scene = new LeaderScene();
        var caller = Leader(scene, Vec3.Zero);
        Leader(scene, new Vec3(100000f, 0, 0));

        // The largest float as range still finds nobody, so the search has a distance limit of its
        // own, at or below 100000.
        Assert.Null(scene.Characters.GetCharacterInFightingRange(caller, float.MaxValue));
    }

    [Fact]
    public void Revival_comes_three_seconds_after_the_start_on_the_container()
    {
        using var scene = new LeaderScene(frameSeconds: 0.1f);
        var ownBase = scene.AddBase(new Vec3(10, 0, 0));
        var leader = Leader(scene, new Vec3(50000, 50000, 50000), ownBase);
        leader.SceneObject.SetActive(false);
        scene.RunFrames(1);

        scene.Characters.StartReviving(leader);
        // With frames of 0.1 s, 29 of them make 2.9 s and the leader is still inactive; the
        // thirtieth reaches 3 s and revives it.
        scene.RunFrames(29);
        Assert.False(leader.IsActive());

        scene.RunFrames(1);
        Assert.True(leader.IsActive());
        Assert.Equal(ownBase.GetRevivePosition(), leader.Transform.Position);
    }
}
