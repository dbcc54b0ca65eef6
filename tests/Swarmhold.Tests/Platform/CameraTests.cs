/*
 * Covers the path from a camera's pose to what the player sees: world points to pixels, pixels
 * back to rays, spheres against the frustum, and the hooks that tell components their object came
 * into or left view. The first tests call the camera directly and need no frame. The visibility
 * tests move objects, bounds or the camera's active state and then run frames, because the hooks
 * come from the frame loop. All of them start from a camera at the origin looking along +Z.
 */
using System.Numerics;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class CameraTests
{
    /// <summary>
    /// Records the visibility hooks in the order they come, so a repeated or missing call shows up
    /// as a different list.
    /// </summary>
    private sealed class Seen : Component
    {
        public readonly List<string> Changes = new();
        protected override void OnShown() => Changes.Add("shown");
        protected override void OnHidden() => Changes.Add("hidden");
    }

    /// <summary>
    /// Half of a vertical field of view of 60 degrees: at depth d the top edge of the view lies d *
    /// Tan30 above the axis, about 5.77 at depth 10.
    /// </summary>
    private static readonly float Tan30 = MathF.Tan(30 * QuatMath.Deg2Rad);

    /// <summary>
    /// The new object keeps its default pose, which the expected values of the tests rely on.
    /// </summary>
    private static Camera CameraAtOrigin(Engine engine)
    {
        var obj = engine.CreateObject("camera");
        obj.Tag = "MainCamera";
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// The expected pixels assume a screen of 1280 by 720, so the horizontal half extent is the
    /// vertical one times 16 / 9. In the last case the point is halfway to the top edge: 360 + 180
    /// = 540.
    /// </summary>
    public static TheoryData<Vector3, float, float> ProjectionCases() => new()
    {
        { new(0, 0, 10), 640, 360 }, // straight ahead: the centre
        { new(0, 10 * Tan30, 10), 640, 720 }, // top edge: y grows upwards
        { new(0, -10 * Tan30, 10), 640, 0 }, // bottom edge
        { new(10 * Tan30 * 16 / 9f, 0, 10), 1280, 360 }, // right edge
        { new(-10 * Tan30 * 16 / 9f, -10 * Tan30, 10), 0, 0 }, // bottom-left corner is the origin
        { new(0, 5 * Tan30, 10), 640, 540 },
    };

    [Theory]
    [MemberData(nameof(ProjectionCases))]
    public void World_points_project_to_pixels_from_the_bottom_left(Vector3 world, float x, float y)
    {
        using var host = new TestHost();
        var camera = CameraAtOrigin(host.Engine);
        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(x, screen.X, 0.05f);
        Assert.Equal(y, screen.Y, 0.05f);
        // Z is the depth along the view axis, not the distance to the point, so it is 10 even for
        // the corner case.
        Assert.Equal(10f, screen.Z, 1e-4f);
    }

    [Fact]
    public void Projection_follows_the_camera_pose_and_the_screen_size()
    {
        using var host = new TestHost();
        var camera = CameraAtOrigin(host.Engine);
        // Twenty up and twenty back with a pitch of 45 degrees points the camera straight at the
        // world origin, at a distance of 20√2, about 28.3.
        camera.Transform.Position = new Vector3(0, 20, -20);
        camera.Transform.Rotation = QuatMath.FromEuler(45, 0, 0);
        // The size changes after the camera was made, so the projection has to read it at the time
        // of the call; the centre moves to 960, 540.
        host.Engine.ScreenSize = new Vector2(1920, 1080);

        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(960f, centre.X, 0.05f);
        Assert.Equal(540f, centre.Y, 0.05f);
        Assert.Equal(20 * MathF.Sqrt(2), centre.Z, 1e-3f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 40, -40)).Z < 0, "a point behind the camera has a negative depth");
    }

    [Fact]
    public void A_screen_ray_through_the_centre_runs_along_the_camera_forward()
    {
        using var host = new TestHost();
        var camera = CameraAtOrigin(host.Engine);
        // A yaw of 90 degrees turns the forward axis from +Z to +X.
        camera.Transform.Rotation = QuatMath.FromEuler(0, 90, 0);
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(Vector3.Zero, origin);
        Assert.True(Vector3.Distance(Vector3.UnitX, direction) < 1e-4f);
    }

    /// <summary>
    /// The sphere's radius is 0.5. Its distance outside the top plane is y * cos 30 - z * sin 30:
    /// for y = 6.2 that is about 0.37, less than the radius, so it is seen; for y = 7.5 it is about
    /// 1.5, so it is not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, -10, false)] // behind
    [InlineData(0, 0, 0.1f, true)] // the bounds reach past the near plane
    [InlineData(0, 0, 1200, false)] // beyond the far plane
    [InlineData(30, 0, 10, false)] // far to the right
    [InlineData(0, 6.2f, 10, true)] // just past the top edge, but the bounds poke in
    [InlineData(0, 7.5f, 10, false)]
    public void The_frustum_test_sees_bounds_that_reach_into_the_view(float x, float y, float z, bool seen)
    {
        using var host = new TestHost();
        var camera = CameraAtOrigin(host.Engine);
        Assert.Equal(seen, camera.SeesSphere(new Vector3(x, y, z), 0.5f));
    }

    [Fact]
    public void OnShown_and_OnHidden_come_only_when_the_visibility_changes()
    {
        using var host = new TestHost();
        CameraAtOrigin(host.Engine);
        var obj = host.Engine.CreateObject("mob");
        obj.Transform.Position = new Vector3(0, 0, 10);
        var seen = obj.AddComponent<Seen>();
        var renderer = obj.AddComponent<MeshRenderer>();

        // Three frames with nothing changed must give a single entry, as the hook marks a change
        // and not a state.
        host.RunFrames(3);
        Assert.Equal(["shown"], seen.Changes);
        Assert.True(renderer.IsVisible);

        obj.Transform.Position = new Vector3(0, 0, -10);
        host.RunFrames(3);
        Assert.Equal(["shown", "hidden"], seen.Changes);

        obj.Transform.Position = new Vector3(0, 0, 10);
        host.RunFrames(1);
        Assert.Equal(["shown", "hidden", "shown"], seen.Changes);
    }

    [Fact]
    public void Nothing_is_seen_without_an_active_camera()
    {
        using var host = new TestHost();
        var camera = CameraAtOrigin(host.Engine);
        var obj = host.Engine.CreateObject("mob");
        obj.Transform.Position = new Vector3(0, 0, 10);
        obj.AddComponent<MeshRenderer>();
        var seen = obj.AddComponent<Seen>();
        // This frame has to come first: the object must have been shown before switching the
        // camera off can hide it.
        host.RunFrames(1);

        camera.SceneObject.SetActive(false);
        host.RunFrames(1);

        Assert.Equal(["shown", "hidden"], seen.Changes);
    }

    [Fact]
    public void An_object_with_several_renderers_is_shown_while_any_of_them_is_seen()
    {
        using var host = new TestHost();
        CameraAtOrigin(host.Engine);
        var obj = host.Engine.CreateObject("figure");
        obj.Transform.Position = new Vector3(0, 0, 10);
        var seen = obj.AddComponent<Seen>();
        var near = obj.AddComponent<MeshRenderer>();
        var far = obj.AddComponent<MeshRenderer>();
        far.BoundsCentre = new Vector3(0, 0, -20); // behind the camera

        host.RunFrames(1);
        // The second renderer comes into view a frame before the first one leaves, so at least one
        // is seen in every frame and no hook may fire in between.
        far.BoundsCentre = Vector3.Zero;
        host.RunFrames(1);
        near.BoundsCentre = new Vector3(0, 0, -20);
        host.RunFrames(1);
        Assert.Equal(["shown"], seen.Changes);

        far.BoundsCentre = new Vector3(0, 0, -20);
        host.RunFrames(1);
        Assert.Equal(["shown", "hidden"], seen.Changes);
    }
}
