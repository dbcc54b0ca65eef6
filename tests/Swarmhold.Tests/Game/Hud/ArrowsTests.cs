/*
 * Checks the HUD arrow that points at the player's base: its parent, scale and colour, its angle,
 * where it sits on the screen edge, and its pulse under attack. Most tests compose a LevelScene,
 * move the player or camera, run a frame and read the pointer object. The edge rule is a static
 * function and is tested alone with screen points. Tests that place the camera by hand first take
 * its following target away, or the follower would move it again.
 */
using Swarmhold.Game.Hud;
using Swarmhold.Tests.Game.Flow;
using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Hud;

public sealed class ArrowsTests
{
    private static SceneObject Pointer(LevelScene level) => level.ArrowsView._arrowsToMove[0].Pointer!;

    /// <summary>
    /// The picture is on the pointer's first child, while the Animator that pulses is on the
    /// pointer itself.
    /// </summary>
    private static UiImage Image(LevelScene level) => Pointer(level).Transform.GetChild(0).SceneObject.GetComponent<UiImage>()!;

    [Fact]
    public void The_arrow_is_a_child_of_the_view_at_the_templates_scale_in_the_players_colour()
    {
        using var level = new LevelScene().Compose();
        var pointer = Pointer(level);

        Assert.Same(level.ArrowsView.Transform, pointer.Transform.Parent);
        Assert.Equal(level.Content.Arrow.LocalScale, pointer.Transform.LocalScale);
        Assert.Equal(level.TeamColor(0), Image(level).Color);
    }

    /// <summary>
    /// Player offset from the base to angle: +X gives 90, +Z 180, -X 270 and -Z 0. The last row has
    /// no horizontal direction at all and still expects a defined angle, 90.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 90)]
    [InlineData(0, 1, 180)]
    [InlineData(-1, 0, 270)]
    [InlineData(0, -1, 0)]
    [InlineData(0, 0, 90)]
    public void The_arrow_turns_with_the_direction_from_the_base_to_the_player(float dx, float dz, float expected)
    {
        using var level = new LevelScene().Compose();
        var basePosition = level.PlayerBase.Transform.Position;
        // The height of 3 must not affect the angle; only X and Z count.
        level.Player.Transform.Position = basePosition + new Vec3(dx * 7, 3, dz * 7);
        level.ArrowsView._player = level.Player.SceneObject;
        // Keep the base off screen so the arrow is shown.
        level.CameraFollower.SetFollowing(null, false);
        level.Camera.Transform.Position = basePosition + new Vec3(200, 30, 0);

        level.Host.RunFrames(1);
        // Set again because the frame just run may have moved the player, and the angle is checked
        // to 0.01 degrees.
        level.Player.Transform.Position = basePosition + new Vec3(dx * 7, 3, dz * 7);
        level.Host.RunFrames(1);

        float z = QuatMath.Wrap360(Pointer(level).Transform.LocalEulerAngles.Z);
        // Measures the shorter way round the circle: 359.995 against 0 differs by 359.995, and 360
        // minus that is 0.005, which passes.
        float diff = MathF.Abs(z - expected) % 360f;
        Assert.True(MathF.Min(diff, 360f - diff) < 0.01f, $"expected {expected}°, got {z}°");
    }

    /// <summary>
    /// The far edges are 1280 - 64 = 1216 and 720 - 36 = 684. A point exactly on an edge already
    /// shows the arrow. Each axis is clamped separately: (2000, 900) lands in the corner at (1216,
    /// 684), while (1500, 100) keeps its Y of 100.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> ScreenPoints => new()
    {
        // screen point → shown, where (1280×720, border 0.05: bx 64, by 36)
        { 640, 360, false, 0, 0 },
        { 1215.9f, 360, false, 0, 0 },
        { 1216, 360, true, 1216, 360 },
        { 64, 360, true, 64, 360 },
        { 640, 36, true, 640, 36 },
        { 640, 684, true, 640, 684 },
        { 64.1f, 36.1f, false, 0, 0 },
        { 2000, 900, true, 1216, 684 },
        { -500, -50, true, 64, 36 },
        { 1500, 100, true, 1216, 100 },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void The_arrow_shows_on_or_outside_the_inner_rectangle_and_sits_on_its_edge(float x, float y, bool shown, float ex, float ey)
    {
        bool show = ArrowsPointersView.GetEdgePlacement(new Vec2(x, y), new Vec2(1280, 720), 0.05f, out var at);
        Assert.Equal(shown, show);
        // The zeros in the hidden rows are fillers, so the position is compared only when the
        // arrow is shown.
        if (shown) Assert.Equal(new Vec3(ex, ey, 0), at);
    }

    [Fact]
    public void A_base_in_view_hides_the_arrow_and_one_far_to_the_right_puts_it_on_the_right_edge()
    {
        using var level = new LevelScene().Compose();
        level.CameraFollower.SetFollowing(null, false);
        var camera = level.Camera.Transform;
        var basePosition = level.PlayerBase.Transform.Position;
        // Above and behind the base, looking straight at it, which puts it mid-screen.
        camera.Position = basePosition + new Vec3(0, 30, -20);
        camera.LookAt(basePosition);
        level.Host.RunFrames(1);
        Assert.False(Pointer(level).ActiveSelf);

        camera.Position = basePosition + new Vec3(-200, 30, -20);
        // The same view direction as before, (0, 30, -20) down to the base, but from 200 units to
        // the left, so the base falls off the right side.
        camera.Rotation = QuatMath.LookRotation(new Vec3(0, -30, 20));
        level.Host.RunFrames(1);
        var pointer = Pointer(level);
        Assert.True(pointer.ActiveSelf);
        Assert.Equal(1280 - 64, pointer.Transform.Position.X, 3);
        // Only the X is fixed by the clamp; the Y depends on the projection, so it is just held
        // between the borders.
        Assert.InRange(pointer.Transform.Position.Y, 36, 684);
    }

    [Fact]
    public void An_attack_turns_the_arrow_to_the_attack_colour_and_pulses_until_the_attack_stops()
    {
        using var level = new LevelScene().Compose();
        var animator = Pointer(level).GetComponent<Animator>()!;

        // Raises the event directly, without damage, so only the view's reaction is under test.
        level.PlayerBase.OnBaseAttacked.Raise();
        Assert.Equal(level.ArrowsView._arrowAttackedColor, Image(level).Color);
        Assert.True(animator.GetBool(ArrowsPointersView.IS_PULSATION_HASH));

        level.PlayerBase.OnBaseAttackStop.Raise();
        Assert.Equal(level.TeamColor(0), Image(level).Color);
        Assert.False(animator.GetBool(ArrowsPointersView.IS_PULSATION_HASH));
    }

    [Fact]
    public void A_real_hit_on_the_players_base_starts_the_pulse_and_two_quiet_seconds_end_it()
    {
        using var level = new LevelScene().Compose();
        var animator = Pointer(level).GetComponent<Animator>()!;

        level.PlayerBase.TakeDamage();
        Assert.True(animator.GetBool(ArrowsPointersView.IS_PULSATION_HASH));
        // Slightly over two seconds, so the quiet period has surely run out by the last frame.
        level.Host.RunSeconds(2.2f);
        Assert.False(animator.GetBool(ArrowsPointersView.IS_PULSATION_HASH));
    }
}
