/*
 * Runs SceneCollector over small scenes and reads back the instance matrices it leaves in its
 * batches: Lit for meshes, Ground for flat sprites and shadows, Air for badges and particles. Each
 * test builds objects in a Fixture, collects, and unpacks colour, emission and cut from the
 * matrices' fourth row with the helpers below. The batches are refilled by the next collection, so
 * results that must outlive it are copied first. Later tests hold the collector to its economies:
 * culling before posing, cheap far cuts, threads that change nothing in the result, and no
 * allocation once warm.
 */
using System.Numerics;
using Swarmhold.Desktop.Rendering;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Desktop;

/// <summary>What the renderer gathers from a scene each frame, checked without a window.</summary>
public class SceneCollectorTests
{
    private static readonly ColorRgba Red = new(1f, 0f, 0f, 1f);
    private static readonly ColorRgba Blue = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// One engine, collector and camera per test. The camera looks down at the origin from (0, 10,
    /// -10), so an object left at its default position is in view.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly SceneCollector Collector = new();
        public readonly Camera Camera;

        public Fixture()
        {
            var cam = Engine.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 10, -10);
            cam.Transform.LookAt(Vector3.Zero);
            Camera = cam.AddComponent<Camera>();
        }

        public Engine Engine => Host.Engine;

        /// <summary>
        /// Returns the same collector each time, so a variable from an earlier call shows the
        /// newest frame, not the old one.
        /// </summary>
        public SceneCollector Collect()
        {
            Collector.Collect(Engine, Camera);
            return Collector;
        }

        /// <summary>
        /// Reads what the last collection left behind, so Collect has to come first. Shadows share
        /// the ground batch with rings and are told apart by their cut.
        /// </summary>
        public int Shadows()
        {
            int n = 0;
            foreach (var m in Collector.Ground.Items)
                if (Cut(m) == FlatCut.SoftDisc) n++;
            return n;
        }

        public void Dispose()
        {
            Collector.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// The whole part of each packed channel is the colour; alpha sits unpacked in M44.
    /// </summary>
    private static ColorRgba Base(in Matrix4x4 m) =>
        new(InstanceData.UnpackChannel(m.M41).Whole, InstanceData.UnpackChannel(m.M42).Whole, InstanceData.UnpackChannel(m.M43).Whole, m.M44);

    /// <summary>
    /// The fraction of each channel is the emission. This holds for lit instances only, as flat
    /// ones use the fractions for other things.
    /// </summary>
    private static Vector3 Emission(in Matrix4x4 m) =>
        new(InstanceData.UnpackChannel(m.M41).Fraction, InstanceData.UnpackChannel(m.M42).Fraction, InstanceData.UnpackChannel(m.M43).Fraction);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Flat instances carry their cut in the green channel's fraction, in quarters: 0.5 times 4
    /// gives cut number 2. Rounding absorbs what packing loses.
    /// </summary>
    private static FlatCut Cut(in Matrix4x4 m) => (FlatCut)(int)MathF.Round(InstanceData.UnpackChannel(m.M42).Fraction * 4f);

    /// <summary>
    /// Hangs a new object with one mesh under the parent. Its local pose stays at the default, so
    /// it sits at the parent's origin until the caller moves it, and it has its own material, so
    /// tinting one part cannot colour another.
    /// </summary>
    private static MeshRenderer Part(Engine engine, SceneObject parent, MeshShape shape, ColorRgba color)
    {
        var obj = engine.CreateObject(shape.ToString());
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var r = obj.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = new Material(shape.ToString(), color);
        return r;
    }

    [Fact]
    public void Parts_of_a_body_group_take_the_group_colour_and_its_white_flash()
    {
        using var f = new Fixture();
        var root = f.Engine.CreateObject("Figure");
        var bodyObj = f.Engine.CreateObject("Body");
        bodyObj.Transform.SetParent(root.Transform, false);
        var body = bodyObj.AddComponent<SkinnedMeshRenderer>();
        body.Shape = MeshShape.Capsule;
        body.SharedMaterial = new Material("Team", Red);
        var gun = Part(f.Engine, root, MeshShape.Box, Blue);
        // The box joins the group while the sphere below does not, which makes the sphere the
        // control for both colour and flash.
        gun.Group = body;
        Part(f.Engine, root, MeshShape.Sphere, Blue);

        var c = f.Collect();
        Assert.Equal(1, c.Lit[(int)MeshShape.Capsule].Count);
        // The gun's own material is blue, so red here can only come from the group.
        Assert.Equal(Red, Base(c.Lit[(int)MeshShape.Box].Items[0]));
        Assert.Equal(Blue, Base(c.Lit[(int)MeshShape.Sphere].Items[0]));
        AssertNear(Vector3.Zero, Emission(c.Lit[(int)MeshShape.Box].Items[0]));

        // Only the body's material is changed; the box has to pick up the flash through its group
        // at the next collection.
        body.Material.SetColor(Material.Emission, ColorRgba.White);
        c = f.Collect();
        AssertNear(Vector3.One, Emission(c.Lit[(int)MeshShape.Capsule].Items[0]));
        AssertNear(Vector3.One, Emission(c.Lit[(int)MeshShape.Box].Items[0]));
        AssertNear(Vector3.Zero, Emission(c.Lit[(int)MeshShape.Sphere].Items[0]));
    }

    /// <summary>
    /// Either a rigidbody or a shadow-casting part is enough for a shadow, and having both must not
    /// give two, which would darken the ground twice.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]   // a body with a shadow-casting part: still one shadow
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    public void Bodies_get_one_blob_shadow(bool rigidbody, bool castingPart, int shadows)
    {
        using var f = new Fixture();
        var root = f.Engine.CreateObject("Figure");
        root.Transform.Position = new Vector3(2, 1.5f, 3);
        if (rigidbody)
        {
            root.AddComponent<Rigidbody>();
            root.AddComponent<SphereCollider>().Radius = 0.4f;
        }
        Part(f.Engine, root, MeshShape.Box, Red).CastsShadow = castingPart;

        f.Collect();
        Assert.Equal(shadows, f.Shadows());
        if (shadows == 1)
        {
            // On the ground under the body, whatever its height.
            var m = f.Collector.Ground.Items[0];
            // The body at (2, 1.5, 3) loses its height to the fixed shadow height, and its z turns
            // to -3 by the mirroring of packed matrices.
            Assert.Equal(new Vector3(2, SceneCollector.ShadowHeight, -3), new Vector3(m.M14, m.M24, m.M34));
        }
    }

    [Fact]
    public void Inactive_objects_draw_nothing()
    {
        using var f = new Fixture();
        var root = f.Engine.CreateObject("Figure");
        root.AddComponent<Rigidbody>();
        Part(f.Engine, root, MeshShape.Box, Red);
        // Only the root is switched off. The part below must vanish with it, and so must the
        // shadow its rigidbody would get.
        root.SetActive(false);

        var c = f.Collect();
        Assert.Equal(0, c.Lit[(int)MeshShape.Box].Count);
        Assert.Equal(0, c.Ground.Count);
    }

    [Fact]
    public void What_the_camera_cannot_see_is_left_out()
    {
        using var f = new Fixture();
        var behind = f.Engine.CreateObject("Behind the camera");
        // The camera stands at z = -10 and looks towards positive z, so this object is 20 units at
        // its back.
        behind.Transform.Position = new Vector3(0, 10, -30);
        behind.AddComponent<Rigidbody>();
        Part(f.Engine, behind, MeshShape.Box, Red);
        var seen = f.Engine.CreateObject("In view");
        seen.AddComponent<Rigidbody>();
        Part(f.Engine, seen, MeshShape.Box, Blue);

        var c = f.Collect();
        Assert.Equal(1, c.Lit[(int)MeshShape.Box].Count);
        // The colour tells which of the two boxes was kept; the count alone would also pass with
        // the wrong one.
        Assert.Equal(Blue, Base(c.Lit[(int)MeshShape.Box].Items[0]));
        Assert.Equal(1, f.Shadows());
    }

    [Fact]
    public void Ground_sprites_keep_their_shape_tint_and_size()
    {
        using var f = new Fixture();
        var obj = f.Engine.CreateObject("Ring");
        obj.Transform.LocalScale = new Vector3(4, 1, 4);
        var s = obj.AddComponent<SpriteRenderer>();
        s.Shape = SpriteShape.Ring;
        s.RingInner = 0.75f;
        s.Color = new ColorRgba(0f, 1f, 0f, 0.5f);

        var m = f.Collect().Ground.Items[0];
        // A ring has no cut of its own: it is a disc whose inner radius travels in the red
        // channel's fraction.
        Assert.Equal(FlatCut.Disc, Cut(m));
        Assert.Equal(0.75f, InstanceData.UnpackChannel(m.M41).Fraction, 3);
        Assert.Equal(s.Color, Base(m));
        // The first column of the packed matrix is the local x axis, so its length is the scale
        // along x, here 4.
        Assert.Equal(4f, new Vector3(m.M11, m.M21, m.M31).Length(), 4);
    }

    [Fact]
    public void Parts_that_share_parents_are_placed_as_their_transforms_say()
    {
        using var f = new Fixture();
        // Siblings, cousins and a stranger in between, each turned and scaled, so a pose taken
        // over from the wrong parent would show.
        var root = f.Engine.CreateObject("Root");
        root.Transform.Position = new Vector3(1, 0, 2);
        root.Transform.Rotation = QuatMath.FromEuler(0, 30, 0);
        root.Transform.LocalScale = new Vector3(1.5f);
        var arm = Part(f.Engine, root, MeshShape.Box, Red).SceneObject;
        arm.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        arm.Transform.LocalRotation = QuatMath.FromEuler(40, 0, 0);
        var hand = Part(f.Engine, arm, MeshShape.Sphere, Red);
        hand.Transform.LocalPosition = new Vector3(0, -1, 0.3f);
        var other = f.Engine.CreateObject("Other");
        other.Transform.Position = new Vector3(-2, 0, 1);
        // Created between parts of the first figure, so a parent pose remembered from the previous
        // part is wrong here and has to be looked up afresh.
        var stranger = Part(f.Engine, other, MeshShape.Sphere, Blue);
        stranger.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var finger = Part(f.Engine, hand.SceneObject, MeshShape.Sphere, Red);
        finger.Transform.LocalPosition = new Vector3(0.2f, -0.4f, 0);
        var sibling = Part(f.Engine, arm, MeshShape.Sphere, Red);
        sibling.Transform.LocalPosition = new Vector3(0, 1, 0);

        var c = f.Collect();
        var spheres = c.Lit[(int)MeshShape.Sphere].Items.ToArray();
        // The order in which the parts were created, which the batch must keep. The arm is missing
        // because it is a box and lands in another batch.
        var expected = new[] { hand, stranger, finger, sibling };
        Assert.Equal(expected.Length, spheres.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // Takes the position from the last column and turns z back to the engine's sign.
            var at = new Vector3(spheres[i].M14, spheres[i].M24, -spheres[i].M34);
            Assert.True(Vector3.Distance(expected[i].Transform.Position, at) < 1e-4f, $"part {i}: {at} for {expected[i].Transform.Position}");
        }
    }

    /// <summary>
    /// Has no behaviour of its own; overriding OnShown is enough to have the engine watch its
    /// object's visibility.
    /// </summary>
    private sealed class Watcher : Component
    {
        protected override void OnShown() { }
    }

    [Fact]
    public void Parts_drawn_from_the_engines_pose_pass_are_placed_to_the_bit_as_walked_ones()
    {
        using var f = new Fixture();
        // A fixed seed gives the same varied poses on each run, so rounding differences are looked
        // for in many rotations and scales, and any that turns up can be repeated.
        var random = new GameRandom(9);
        MeshRenderer? anyTorso = null;
        for (int i = 0; i < 60; i++)
        {
            var root = f.Engine.CreateObject("Figure");
            root.Transform.Position = new Vector3(random.Range(-6f, 6f), 0, random.Range(-6f, 6f));
            root.Transform.Rotation = QuatMath.FromEuler(0, random.Range(0f, 360f), 0);
            root.Transform.LocalScale = new Vector3(random.Range(0.8f, 1.3f));
            // Without gravity the step below does not set the figures falling.
            root.AddComponent<Rigidbody>().UseGravity = false;
            var torso = Part(f.Engine, root, MeshShape.MobBodyA, Red);
            torso.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
            torso.Transform.LocalScale = new Vector3(0.4f, 0.46f, 0.28f);
            // Watched by visibility, so the pose pass has its pose.
            torso.SceneObject.AddComponent<Watcher>();
            anyTorso = torso;
            // The leg has no watcher, so the scene mixes parts with a watched pose and parts
            // without one.
            var leg = Part(f.Engine, root, MeshShape.Leg, Red);
            leg.Transform.LocalPosition = new Vector3(-0.1f, 0.4f, 0);
            leg.Transform.LocalRotation = QuatMath.FromEuler(random.Range(-30f, 30f), 0, 0);
        }
        // The step runs the engine's pose pass; before it there are no poses to draw from.
        f.Engine.Step(1f / 60f);
        // Without this check the test could pass by comparing two ordinary walks, if no pose had
        // been recorded.
        Assert.True(f.Engine.Poses.TryGet(anyTorso!, out _, out _, out _));

        f.Collector.Collect(f.Engine, f.Camera, fromPoses: true);
        // Copied out because the second collection writes into the same batches.
        var fromPoses = f.Collector.Lit.Select(b => b.Items.ToArray()).ToArray();
        f.Collector.Collect(f.Engine, f.Camera, fromPoses: false);
        var walked = f.Collector.Lit.Select(b => b.Items.ToArray()).ToArray();
        // There are 120 parts in all, so at least 100 of them must be in view for the comparison
        // to carry weight.
        Assert.True(fromPoses.Sum(b => b.Length) >= 100, "too few parts in view to show anything");
        // Exact equality with no tolerance, so both paths have to do the same arithmetic in the
        // same order.
        for (int b = 0; b < walked.Length; b++) Assert.Equal(walked[b], fromPoses[b]);
    }

    [Fact]
    public void Parts_far_from_the_camera_take_their_cheap_cut_when_they_have_one()
    {
        using var f = new Fixture();
        var near = f.Engine.CreateObject("Near");
        var far = f.Engine.CreateObject("Far");
        far.Transform.Position = new Vector3(0, 0, 20);
        foreach (var root in new[] { near, far })
        {
            Part(f.Engine, root, MeshShape.Leg, Red);
            Part(f.Engine, root, MeshShape.Box, Red);
        }
        // The far figure is about 31.6 units from the camera, the square root of 100 + 900, and
        // the near one about 14.1. This guards the set-up in case the threshold is raised.
        Assert.True(Vector3.Distance(f.Camera.Transform.Position, far.Transform.Position) > SceneCollector.FarDistance);

        var c = f.Collect();
        // Lit holds the near batches first and the far ones after them, so a shape's far batch
        // lies LitShapes further on.
        int farLeg = SceneCollector.LitShapes + (int)MeshShape.Leg;
        Assert.Equal(1, c.Lit[(int)MeshShape.Leg].Count);
        Assert.Equal(1, c.Lit[farLeg].Count);
        Assert.Equal(20f, -c.Lit[farLeg].Items[0].M34, 3);
        // A box has no cheap cut: both stay in the one batch.
        Assert.Equal(2, c.Lit[(int)MeshShape.Box].Count);
        Assert.Equal(0, c.Lit[SceneCollector.LitShapes + (int)MeshShape.Box].Count);

        // An arm that far off is a pixel beside its body: left out.
        Part(f.Engine, far, MeshShape.Arm, Red);
        Part(f.Engine, near, MeshShape.Arm, Red);
        c = f.Collect();
        Assert.Equal(1, c.Lit[(int)MeshShape.Arm].Count);
        // One arm in the near batch and none in this one means the far arm was dropped, not moved
        // to the other cut.
        Assert.Equal(0, c.Lit[SceneCollector.LitShapes + (int)MeshShape.Arm].Count);
    }

    /// <summary>A crowd member as the game builds one: a body at the root, torso, legs and arms below it.</summary>
    private static SceneObject Figure(Engine engine, Vector3 at, float scale = 1f)
    {
        var root = engine.CreateObject("Figure");
        root.Transform.Position = at;
        root.Transform.LocalScale = new Vector3(scale);
        // The rigidbody and the casting torso both call for a shadow, yet a figure counts for one.
        root.AddComponent<Rigidbody>();
        root.AddComponent<SphereCollider>().Radius = 0.3f;
        var torso = Part(engine, root, MeshShape.MobBodyA, Red);
        torso.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        torso.CastsShadow = true;
        // The arms hang on the leg pivots, so each is placed from there: x = 0.1 gives a pivot at
        // 0.1 and an arm at 0.1 + 0.2 = 0.3, with its height at 0.4 + 0.4 = 0.8.
        foreach (var x in new[] { -0.1f, 0.1f })
        {
            var leg = engine.CreateObject("LegPivot");
            leg.Transform.SetParent(root.Transform, false);
            leg.Transform.LocalPosition = new Vector3(x, 0.4f, 0);
            Part(engine, leg, MeshShape.Leg, Red).Transform.LocalPosition = new Vector3(0, -0.2f, 0);
            Part(engine, leg, MeshShape.Arm, Red).Transform.LocalPosition = new Vector3(2 * x, 0.4f, 0);
        }
        return root;
    }

    /// <summary>
    /// Adds up near and far batches alike, so a part counts whichever cut it took.
    /// </summary>
    private static int LitCount(SceneCollector c)
    {
        int n = 0;
        for (int i = 0; i < c.Lit.Count; i++) n += c.Lit[i].Count;
        return n;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_crowd_behind_the_camera_adds_no_instances_and_poses_no_part(int shares)
    {
        using var f = new Fixture();
        // A figure is eight objects, so MinObjectsPerShare figures make a scene with twice that
        // minimum for each of four shares. The integer division below starts a new row after 40
        // figures: number 85 stands at x = -15, z = -16.
        using var collector = new SceneCollector(shares);
        // The camera at (0, 10, -10) looks towards the origin: everything at z < -12 is behind it.
        for (int i = 0; i < SceneCollector.MinObjectsPerShare; i++)
            Figure(f.Engine, new Vector3(i % 40 - 20, 0, -14 - i / 40));
        collector.Collect(f.Engine, f.Camera);
        Assert.Equal(0, LitCount(collector));
        Assert.Equal(0, collector.Ground.Count);
        // Posed shows that the saving comes early: the figures are rejected before the poses of
        // their parts are worked out, not after.
        Assert.Equal(0, collector.Posed);

        // One figure in view costs its own parts alone: torso, two legs, two arms.
        Figure(f.Engine, Vector3.Zero);
        collector.Collect(f.Engine, f.Camera);
        // The crowd behind is still in the scene, so five means it adds nothing to the cost of the
        // one figure in view.
        Assert.Equal(5, collector.Posed);
        Assert.Equal(5, LitCount(collector));
        Assert.Equal(1, collector.Ground.Count);
    }

    [Fact]
    public void A_figure_out_of_view_still_shows_what_reaches_into_view()
    {
        using var f = new Fixture();
        // Behind the camera, with a wide ring on the ground around it that reaches in front of it.
        var root = Figure(f.Engine, new Vector3(0, 0, -14));
        var ring = f.Engine.CreateObject("Ring");
        ring.Transform.SetParent(root.Transform, false);
        // The ring is a child of the figure but far larger than its body, so the figure's own
        // extent must not decide for it.
        ring.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        ring.AddComponent<SpriteRenderer>().Shape = SpriteShape.Ring;

        var c = f.Collect();
        Assert.Equal(0, LitCount(c));
        Assert.Equal(1, c.Ground.Count);
        // The ring is the one ground instance. The shadow stays near the body and is culled on its
        // own account.
        Assert.Equal(0, f.Shadows());
    }

    /// <summary>
    /// Size on screen goes with scale / (distance * tan(field of view / 2)). At 90 degrees, 18 m
    /// looks like 18 * 1 / 0.52, about 34.6 m, at 55 degrees, which is far. A figure of twice the
    /// size at 50 m looks like one at 25 m, also far.
    /// </summary>
    [Theory]
    // distance from the camera, its field of view, the figure's scale, whether it takes the cheap cut
    [InlineData(18f, 55f, 1f, false)]
    [InlineData(26f, 55f, 1f, true)]
    [InlineData(26f, 30f, 1f, false)]   // zoomed in: as big on screen as at 14 m
    [InlineData(18f, 90f, 1f, true)]    // zoomed out: as small as at 34 m
    [InlineData(26f, 55f, 2f, false)]   // twice the size: as big as at 13 m
    [InlineData(50f, 55f, 2f, true)]
    public void A_figure_takes_its_cheap_cut_by_its_size_on_screen_all_parts_together(float distance, float fieldOfView, float scale, bool far)
    {
        using var f = new Fixture();
        f.Camera.FieldOfView = fieldOfView;
        // The camera rises with the scale and looks level, so it faces the same part of the figure
        // in each case and only the apparent size differs.
        f.Camera.Transform.Position = new Vector3(0, 1f * scale, -distance);
        f.Camera.Transform.Rotation = Quaternion.Identity;
        Figure(f.Engine, Vector3.Zero, scale);

        var c = f.Collect();
        int near = SceneCollector.LitShapes;
        int bodyBatch = (int)MeshShape.MobBodyA + (far ? near : 0);
        int legBatch = (int)MeshShape.Leg + (far ? near : 0);
        Assert.Equal(1, c.Lit[bodyBatch].Count);
        Assert.Equal(2, c.Lit[legBatch].Count);
        // Arms are left out with the cheap cut, before they are posed; kept with the near one.
        Assert.Equal(far ? 3 : 5, LitCount(c));
        // Three is the torso and two legs, five adds the two arms. Posed matches the drawn count,
        // so no pose is spent on an arm that is then dropped.
        Assert.Equal(far ? 3 : 5, c.Posed);
    }

    [Fact]
    public void A_badge_faces_the_camera_beside_its_object_and_carries_its_symbol()
    {
        using var f = new Fixture();
        var obj = f.Engine.CreateObject("Badge");
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.Transform.LocalScale = new Vector3(0.8f);
        var badge = obj.AddComponent<SpriteRenderer>();
        badge.Shape = SpriteShape.Badge;
        badge.Symbol = TeamSymbol.Star;
        // The offset is measured along the camera's own right and up. Looking along z without
        // roll, the camera has world x on its right, so (1, 0) leads to (1, 1, 0), and the
        // object's scale of 0.8 does not shrink it.
        badge.BadgeOffset = new Vector2(1f, 0f);
        badge.Color = Blue;

        var c = f.Collect();
        Assert.Equal(0, c.Ground.Count);
        var m = Assert.Single(c.Air.Items.ToArray());
        Assert.Equal(FlatCut.Badge, Cut(m));
        // The symbol travels in the blue channel's fraction, in eighths, beside the cut in green.
        Assert.Equal((int)TeamSymbol.Star, (int)MathF.Round(InstanceData.UnpackChannel(m.M43).Fraction * 8f));
        Assert.Equal(Blue, Base(m));
        // Beside it to the right as the camera sees it, then a little along the way to the camera.
        var at = new Vector3(m.M14, m.M24, -m.M34);
        var eye = f.Camera.Transform.Position;
        var beside = new Vector3(1, 1, 0);
        // The badge must come at least 0.2 nearer to the camera than the point beside the object.
        Assert.True(Vector3.Distance(at, eye) < Vector3.Distance(beside, eye) - 0.2f);
        // A dot product this close to 1 means the shift runs straight at the eye, so the badge
        // keeps its place on screen.
        Assert.True(Vector3.Dot(Vector3.Normalize(at - beside), Vector3.Normalize(eye - beside)) > 0.999f);
        // The square's face (its local up) turned towards the camera: raylib's columns, z mirrored.
        var face = Vector3.Normalize(new Vector3(m.M12, m.M22, -m.M32));
        Assert.True(Vector3.Dot(face, Vector3.Normalize(eye - at)) > 0.99f, $"faces {face}");
    }

    [Fact]
    public void A_burst_flies_apart_fades_and_is_gone_after_its_lifetime()
    {
        using var f = new Fixture();
        var obj = f.Engine.CreateObject("Burst");
        var burst = obj.AddComponent<ParticleEffect>();
        burst.Count = 10;
        burst.Lifetime = 1f;
        burst.StartColor = new ColorRgba(1f, 0.5f, 0f, 1f);

        // The effect needs a frame to run before there is anything to collect.
        f.Host.RunFrames(1);
        var first = f.Collect().Air.Items.ToArray();
        Assert.Equal(10, first.Length);
        Assert.True(first[0].M44 > 0.95f);

        f.Host.RunSeconds(0.5f);
        var later = f.Collect().Air.Items.ToArray();
        Assert.Equal(10, later.Length);
        // Half way through its life a particle must have faded noticeably without being gone
        // already.
        Assert.InRange(later[0].M44, 0.2f, first[0].M44 - 0.1f);
        // The burst sits at the origin, so the length of a particle's position is how far it has
        // flown; the mirrored z makes no difference to it.
        Assert.True(new Vector3(later[3].M14, later[3].M24, later[3].M34).Length() > new Vector3(first[3].M14, first[3].M24, first[3].M34).Length());

        // Together with the first wait this makes more than 1.1 seconds, past the lifetime of 1.
        f.Host.RunSeconds(0.6f);
        Assert.Equal(0, f.Collect().Air.Count);
    }

    /// <summary>A crowd big enough to be walked in stretches: bodies with parts, rings, bursts, some off and some behind the camera.</summary>
    private static void Crowd(Engine engine, int figures)
    {
        // Fixed seed: the same crowd on each run, so a mismatch between walks can be repeated.
        var random = new Random(7);
        var shapes = new[] { MeshShape.Box, MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder, MeshShape.Cone };
        for (int i = 0; i < figures; i++)
        {
            var root = engine.CreateObject("Figure");
            root.Transform.Position = new Vector3(random.Next(-40, 40), (float)random.NextDouble(), random.Next(-40, 40));
            root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * 6f);
            // Different divisors for rigidbodies, rings, bursts and inactive roots spread the
            // combinations through the crowd, so a stretch given to one thread holds a mixture.
            // Number 44, for example, has a body, a ring and a burst.
            if (i % 3 != 0)
            {
                root.AddComponent<Rigidbody>();
                // The remainder is taken before the multiplication, so radii run from 0.3 to 0.7
                // and the shadows differ in size.
                root.AddComponent<SphereCollider>().Radius = 0.3f + i % 5 * 0.1f;
            }
            var body = Part(engine, root, shapes[i % shapes.Length], new ColorRgba(i % 7 / 7f, 0.5f, 1f, 1f));
            body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            // Hung under the body rather than the root, which gives the walk a deeper chain of
            // parents to follow.
            Part(engine, body.SceneObject, MeshShape.Sphere, Blue).Transform.LocalPosition = new Vector3(0, 0.8f, 0.1f);
            if (i % 4 == 0) root.AddComponent<SpriteRenderer>().Shape = SpriteShape.Ring;
            if (i % 11 == 0)
            {
                var burst = root.AddComponent<ParticleEffect>();
                burst.Count = 6;
                // Each burst has its own seed, so particles from two of them are not
                // interchangeable and a mix-up would show.
                burst.Seed = i;
            }
            // Switches off one root in 13 with everything below it, so the walks must also agree
            // on what they skip.
            if (i % 13 == 0) root.SetActive(false);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_scene_walked_on_several_threads_gives_the_batches_of_one_walk(int shares)
    {
        using var f = new Fixture();
        // Twice the minimum per share, so that the scene is big enough to be split.
        Crowd(f.Engine, SceneCollector.MinObjectsPerShare * 2);
        f.Host.RunFrames(2);
        // The single walk is the reference. Both collectors see the same engine state, because no
        // frame runs between their two calls.
        using var one = new SceneCollector(shares: 1);
        using var several = new SceneCollector(shares);
        // Twice: the second frame refills batches that already hold the first.
        for (int frame = 0; frame < 2; frame++)
        {
            one.Collect(f.Engine, f.Camera);
            several.Collect(f.Engine, f.Camera);
            // SequenceEqual demands the same order as well as the same contents, so what the
            // threads gather has to be joined in the order of a single walk.
            for (int i = 0; i < one.Lit.Count; i++)
                Assert.True(one.Lit[i].Items.SequenceEqual(several.Lit[i].Items), $"lit batch {i}, frame {frame}");
            Assert.True(one.Ground.Items.SequenceEqual(several.Ground.Items), $"ground, frame {frame}");
            Assert.True(one.Air.Items.SequenceEqual(several.Air.Items), $"air, frame {frame}");
            // Two empty batches would also be equal; this makes sure there was something to
            // compare.
            Assert.True(one.Ground.Count > 100 && one.Air.Count > 0, "the crowd is in view");
            // Moves the bursts on, so the second round compares new particles instead of repeating
            // the first.
            f.Host.RunFrames(1);
        }
    }

    [Fact]
    public void Gathering_a_big_scene_on_several_threads_allocates_nothing_once_warm()
    {
        using var f = new Fixture();
        Crowd(f.Engine, SceneCollector.MinObjectsPerShare * 2);
        f.Host.RunFrames(2);
        using var several = new SceneCollector(shares: 4);
        // The first gathers may still grow buffers and start threads, so they are kept out of the
        // measurement.
        for (int i = 0; i < 20; i++) several.Collect(f.Engine, f.Camera);
        // The frame's own thread, as the host counts it (other tests run beside this one).
        long allocated = ThreadAllocation.Least(200, _ => several.Collect(f.Engine, f.Camera));
        Assert.True(allocated == 0, $"{allocated} bytes over 200 gathers");
    }
}
