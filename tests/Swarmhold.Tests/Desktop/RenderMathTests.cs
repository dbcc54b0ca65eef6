/*
 * Checks the arithmetic between the engine's left-handed world and raylib's mirrored,
 * column-vector one. InstanceData builds a world matrix, then packs it transposed and flipped in
 * z, with colour and emission in the row an affine transform leaves free. The expected values are
 * worked out separately with System.Numerics, so an error in the packing does not cancel itself
 * out. Camera tests need a TestHost for their scene objects; the rest are plain calculations.
 */
using System.Numerics;
using Swarmhold.Desktop.Rendering;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Desktop;

/// <summary>The renderer's maths, checked without a window.</summary>
public class RenderMathTests
{
    [Theory]
    [InlineData(55.5f, false)] // the play camera
    [InlineData(34.7f, false)] // the lobby's circling camera: the sea fills the top of the view
    [InlineData(20f, true)]
    [InlineData(0f, true)]
    [InlineData(-10f, true)]
    public void The_sky_is_drawn_only_when_the_view_reaches_above_the_far_sea(float pitchDown, bool seen)
    {
        using var host = new TestHost();
        var cam = host.Engine.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 16, -11);
        cam.Transform.Rotation = QuatMath.FromEuler(pitchDown, 0, 0);
        var camera = cam.AddComponent<Camera>();
        // With 55 degrees the top edge looks 27.5 above the view's axis: pitched down by 34.7 it
        // still points 7.2 below the horizon, by 20 it points 7.5 above it.
        camera.FieldOfView = 55f;
        Assert.Equal(seen, SceneRenderer.SeesSky(camera));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.86f, 1f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Colour_and_emission_share_a_channel_without_bleeding(float color, float emission)
    {
        var (whole, fraction) = InstanceData.UnpackChannel(InstanceData.PackChannel(color, emission));
        // Colour survives only in steps of 1/255: 0.86 becomes 219 steps and returns as about
        // 0.8588. Emission travels in the fraction and must not change that count.
        Assert.Equal(MathF.Round(color * 255f) / 255f, whole, 4);
        Assert.Equal(emission, fraction, 3);
    }

    [Fact]
    public void Packed_instance_keeps_the_transform_and_carries_the_colour_in_the_projective_row()
    {
        var world = InstanceData.World(new Vector3(1, 2, 3), QuatMath.FromEuler(0, 90, 0), new Vector3(2));
        var m = InstanceData.Lit(world, new ColorRgba(1, 0, 0, 0.5f), ColorRgba.White);
        // Full red gives 255 and full emission adds 0.99 rather than 1, which would carry into the
        // colour. Alpha is stored as it is.
        Assert.Equal(new Vector4(255.99f, 0.99f, 0.99f, 0.5f), new Vector4(m.M41, m.M42, m.M43, m.M44));
        // raylib reads column vectors: the translation sits in the last column, mirrored in z.
        Assert.Equal(new Vector3(1, 2, -3), new Vector3(m.M14, m.M24, m.M34));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(30f, -45f, 10f, 2f, 0.5f, 3f)]
    [InlineData(-90f, 170f, 5f, -1f, 1f, 0.25f)]
    public void World_matrix_is_scale_then_rotation_then_translation(float ex, float ey, float ez, float sx, float sy, float sz)
    {
        var rotation = QuatMath.FromEuler(ex, ey, ez);
        var position = new Vector3(4f, -2f, 7.5f);
        var scale = new Vector3(sx, sy, sz);
        // System.Numerics multiplies row vectors from the left, so the leftmost matrix is applied
        // first.
        var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var actual = InstanceData.World(position, rotation, scale);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 5);
        // Packed for raylib: transposed and mirrored in z, whatever the pose.
        var packed = InstanceData.Lit(actual, ColorRgba.White, ColorRgba.Black);
        // The flip comes after the whole pose, so it mirrors the placed object and not its local
        // axes; the transpose then suits column vectors.
        var mirrored = Matrix4x4.Transpose(expected * Matrix4x4.CreateScale(1, 1, -1));
        // The fourth row is left out because it holds the packed colour.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(mirrored[r, c], packed[r, c], 5);
    }

    /// <summary>
    /// raylib projects with a right-handed look-at and perspective; through the mirrored camera a
    /// mirrored world point must land on the pixel the engine's camera reports (labels over objects).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5f, 1f, 4f)]
    [InlineData(-7f, 0.5f, 9f)]
    [InlineData(3f, 4f, -2f)]
    public void Raylib_projection_matches_the_engine_camera(float x, float y, float z)
    {
        using var host = new TestHost();
        var engine = host.Engine;
        engine.ScreenSize = new Vector2(1280, 720);
        var obj = engine.CreateObject("Cam");
        obj.Transform.Position = new Vector3(2, 12, -14);
        obj.Transform.LookAt(new Vector3(0, 0, 3));
        var cam = obj.AddComponent<Swarmhold.Platform.Rendering.Camera>();
        cam.FieldOfView = 50f;

        var rl = SceneRenderer.ToRaylib(cam);
        var view = Matrix4x4.CreateLookAt(rl.Position, rl.Target, rl.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(rl.FovY * QuatMath.Deg2Rad, 1280f / 720f, 0.01f, 1000f);
        // The world point has to be mirrored just as the camera is; mirroring only one of them
        // would put labels on the wrong side.
        var clip = Vector4.Transform(new Vector4(InstanceData.ToRaylib(new Vector3(x, y, z)), 1f), view * proj);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        // Maps -1..1 to pixels, so the centre lands on (640, 360). Y is not flipped, since the
        // engine's screen coordinates grow upwards.
        var raylibPixel = new Vector2((ndc.X + 1f) * 0.5f * 1280f, (ndc.Y + 1f) * 0.5f * 720f);

        var engineScreen = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(engineScreen.X, raylibPixel.X, 1);
        Assert.Equal(engineScreen.Y, raylibPixel.Y, 1);
    }
}
