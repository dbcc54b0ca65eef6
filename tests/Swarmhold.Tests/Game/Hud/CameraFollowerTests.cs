/*
 * Checks how the camera follows a leader, frames a fight, pulls back for a larger army and behaves
 * at the end of a level. The constructor sets up a camera, a player and an opponent at fixed
 * positions, and xUnit builds a new instance for each test case, so nothing carries over. Most
 * movement tests set a state, run one physics step and compare the position with Expected, whose
 * fraction t tells full speed from half speed.
 */
using Swarmhold.Game.Hud;
using Swarmhold.Tests.Support;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Hud;

public sealed class CameraFollowerTests : IDisposable
{
    private static readonly Vec3 Offset = new(0, 10, -10);
    private static readonly Vec3 Start = new(3, 12, -4);

    private readonly TestHost _host = new();
    private readonly CameraFollower _camera;
    private readonly SceneObject _target;
    private readonly SceneObject _opponent;

    public CameraFollowerTests()
    {
        var engine = _host.Engine;
        var obj = engine.CreateObject("Main Camera");
        obj.Transform.Position = Start;
        // Tilted down by 45 degrees, so pulling back along the view changes both height and depth.
        obj.Transform.Rotation = QuatMath.LookRotation(new Vec3(0, -1, 1));
        _camera = obj.AddComponent<CameraFollower>();
        _camera.Configure(Offset);
        _target = engine.CreateObject("Player");
        _target.Transform.Position = new Vec3(2, 0, 6);
        _opponent = engine.CreateObject("Enemy");
        _opponent.Transform.Position = new Vec3(8, 0, 2);
        _camera.SetFollowing(_target, false);
    }

    public void Dispose() => _host.Dispose();

    private Vec3 Forward => _camera.Transform.Forward;

    /// <summary>One physics step of 0.02 s.</summary>
    private void Step() => _host.RunFrames(1, 0.02f);

    /// <summary>
    /// The goal is the focus plus the offset, moved back along the view by the scale power; the
    /// camera covers the fraction t of the way there. It measures from Start, so it holds for a
    /// single step only. With no pull-back, the player at (2, 0, 6) gives the goal (2, 10, -4), and
    /// t = 0.1 leads from (3, 12, -4) to (2.9, 11.8, -4).
    /// </summary>
    private Vec3 Expected(Vec3 focus, float t) => Start + (Offset + focus - Forward * _camera._currentScalePower - Start) * t;

    private static void AssertNear(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The distance is 10 times warriors over the maximum, capped at 10: 25 of 50 gives 5, and 80
    /// of 50 stays at 10. A maximum of 0 gives 0 instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(50, 25, 5f)]
    [InlineData(50, 50, 10f)]
    [InlineData(50, 80, 10f)]
    [InlineData(50, 0, 0f)]
    [InlineData(0, 25, 0f)]
    [InlineData(49, 7, 10f * 7f / 49f)]
    public void The_pull_back_grows_with_the_army_up_to_the_full_distance(int maxLevel, int warriors, float expected)
    {
        _camera.SetLerpData(maxLevel);
        _camera.UpdateScaleLevel(warriors);
        Assert.Equal(expected, _camera._currentScalePower, 5);
    }

    [Theory]
    [InlineData(50, 10f)]
    [InlineData(0, 0f)]
    public void The_end_of_the_level_pulls_back_as_for_an_army_of_75(int maxLevel, float expected)
    {
        _camera.SetLerpData(maxLevel);
        // A fight is begun first so that EndGame can be seen to end it and clear the opponent.
        _camera.TargetToFighting(_opponent);
        _camera.EndGame();

        Assert.Equal(expected, _camera._currentScalePower, 5);
        Assert.Equal(75, _camera._currentScaleLevel);
        Assert.False(_camera._isFighting);
        Assert.Null(_camera._fightingTarget);
    }

    [Fact]
    public void Each_physics_step_covers_speed_times_step_of_the_way_to_the_pulled_back_offset_point()
    {
        _camera.SetLerpData(50);
        _camera.UpdateScaleLevel(25);
        // The step of 0.02 s at a speed of 5 gives the fraction 0.1 used here; half speed gives
        // 0.05.
        Step();
        AssertNear(Expected(_target.Transform.Position, 0.1f), _camera.Transform.Position);
    }

    [Fact]
    public void A_fight_frames_the_midpoint_at_half_speed()
    {
        _camera.TargetToFighting(_opponent);
        Step();
        // (5, 0, 4) lies halfway between the player at (2, 0, 6) and the opponent at (8, 0, 2).
        AssertNear(Expected(new Vec3(5, 0, 4), 0.05f), _camera.Transform.Position);
    }

    [Fact]
    public void An_inactive_opponent_leaves_ordinary_following_at_full_speed()
    {
        _camera.TargetToFighting(_opponent);
        // The fight is still on, but an inactive opponent must not pull the focus to the midpoint.
        _opponent.SetActive(false);
        Step();
        AssertNear(Expected(_target.Transform.Position, 0.1f), _camera.Transform.Position);
    }

    [Fact]
    public void Any_leader_ending_its_fight_ends_the_framing()
    {
        _camera.TargetToFighting(_opponent);
        _camera.StopFighting();
        Step();
        AssertNear(Expected(_target.Transform.Position, 0.1f), _camera.Transform.Position);
        // Unlike EndGame, StopFighting keeps the old opponent, so a target that is set does not
        // mean a fight is on.
        Assert.Same(_opponent, _camera._fightingTarget);
    }

    [Fact]
    public void The_camera_holds_still_while_the_followed_leader_is_away()
    {
        _target.SetActive(false);
        _host.RunFrames(10);
        Assert.Equal(Start, _camera.Transform.Position);
    }

    [Fact]
    public void After_the_end_the_camera_glides_to_an_inactive_target_at_half_speed()
    {
        _camera.SetLerpData(50);
        _target.SetActive(false);
        // From here an inactive target no longer holds the camera still, as it does during play.
        _camera.EndGame();
        Step();
        AssertNear(Expected(_target.Transform.Position, 0.05f), _camera.Transform.Position);
    }

    [Fact]
    public void Without_a_target_nothing_moves()
    {
        _camera.SetFollowing(null, false);
        _host.RunFrames(10);
        Assert.Equal(Start, _camera.Transform.Position);
    }
}
