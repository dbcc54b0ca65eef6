/*
 * Checks how transforms compose through parents, when a new component's load hook runs, and how
 * objects, tags and the main camera are looked up. The tests run against the engine of their own
 * TestHost, build a few objects and read the results back through the engine. PoseAtLoad records
 * what was visible at the moment of loading, so a test can tell a pose set before the hook from
 * one set after it. Tagged is an empty component that gives the type lookups something to find.
 */
using System.Numerics;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class SceneGraphTests
{
    private sealed class Tagged : Component { }

    /// <summary>
    /// Captures state inside OnLoad and keeps it, because reading the transform after Instantiate
    /// returns would not show whether the pose was set too late.
    /// </summary>
    private sealed class PoseAtLoad : Component
    {
        public Vector3 PositionAtLoad;
        public Tagged? FoundAtLoad;
        protected override void OnLoad()
        {
            PositionAtLoad = Transform.Position;
            FoundAtLoad = Engine.FindObjectOfType<Tagged>();
        }
    }

    /// <summary>
    /// Compares by distance, since rotations built from Euler angles leave small rounding errors
    /// that exact vector equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_is_placed_by_its_parent_position_rotation_and_scale()
    {
        using var host = new TestHost();
        var parent = host.Engine.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = QuatMath.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("child");

        // Scale applies first, then rotation, then position: (0,0,1) doubles to (0,0,2), the 90
        // degree yaw turns it to (2,0,0), and adding the parent's (10,0,0) gives (12,0,0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        // The world setter must run the same steps backwards: (10,4,0) less the parent's position
        // is (0,4,0), the yaw leaves the Y axis alone, and halving gives (0,2,0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        Near(new Vector3(0, 2, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise_and_children_keep_their_order()
    {
        using var host = new TestHost();
        var a = host.Engine.CreateObject("a");
        a.Transform.Position = new Vector3(5, 0, 5);
        a.Transform.Rotation = QuatMath.FromEuler(0, 45, 0);
        var b = host.Engine.CreateObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);

        // By default the local pose is recomputed against the new parent, so b stays at (1,2,3)
        // unrotated although a is moved and turned by 45 degrees.
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.True(QuatMath.Angle(Quaternion.Identity, b.Transform.Rotation) < 0.01f);

        var c = host.Engine.CreateObject("c");
        // Here the local pose is kept instead, so c, with its local position still zero, lands on
        // its parent.
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(5, 0, 5), c.Transform.Position);
        Assert.Equal(["b", "c"], a.Transform.Children.Select(t => t.SceneObject.Name));
        // c is already a child of a, so this would close a loop in the hierarchy; it has to be
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void Instantiate_places_the_copy_before_it_loads()
    {
        using var host = new TestHost();
        var template = new ObjectTemplate("shot", o => o.AddComponent<PoseAtLoad>()) { Position = new Vector3(0, 1, 0) };

        var atTemplatePose = host.Engine.Instantiate(template);
        var placed = host.Engine.Instantiate(template, new Vector3(3, 0, 3), QuatMath.FromEuler(0, 90, 0));
        var parent = host.Engine.CreateObject("gun");
        parent.Transform.Position = new Vector3(0, 0, 10);
        // With a parent and no explicit position, the template's position counts as local: (0,1,0)
        // under a parent at (0,0,10) loads at (0,1,10).
        var underParent = host.Engine.Instantiate(template, parent: parent.Transform);

        Near(new Vector3(0, 1, 0), atTemplatePose.GetComponent<PoseAtLoad>()!.PositionAtLoad);
        Near(new Vector3(3, 0, 3), placed.GetComponent<PoseAtLoad>()!.PositionAtLoad);
        Near(new Vector3(1, 0, 0), placed.Transform.Forward);
        Near(new Vector3(0, 1, 10), underParent.GetComponent<PoseAtLoad>()!.PositionAtLoad);
        Assert.Same(parent.Transform, underParent.Transform.Parent);
        Assert.Equal("shot", placed.Name);
    }

    [Fact]
    public void A_copy_made_while_a_scene_is_built_loads_with_the_whole_scene()
    {
        using var host = new TestHost();
        var template = new ObjectTemplate("early", o => o.AddComponent<PoseAtLoad>());
        PoseAtLoad? early = null;
        host.Engine.Scenes.SetBuildList([new SceneDefinition("Level", e =>
        {
            early = e.Instantiate(template).GetComponent<PoseAtLoad>();
            // Added after the copy on purpose: early can find it in OnLoad only if loading waits
            // until the whole build callback has finished.
            e.CreateObject("made later").AddComponent<Tagged>();
        })]);

        host.Engine.Scenes.LoadSceneImmediately(0);

        Assert.NotNull(early!.FoundAtLoad);
    }

    [Fact]
    public void Lookups_skip_inactive_objects_unless_asked_and_keep_creation_order()
    {
        using var host = new TestHost();
        var e = host.Engine;
        var first = e.CreateObject("first");
        first.Tag = "Mob";
        // Deactivated before its component is added, and created first, so a lookup that forgot to
        // skip inactive objects would return this one ahead of second.
        first.SetActive(false);
        var firstTagged = first.AddComponent<Tagged>();
        var second = e.CreateObject("second");
        second.Tag = "Mob";
        var secondTagged = second.AddComponent<Tagged>();
        var third = e.CreateObject("third").CreateChild("nested");
        var thirdTagged = third.AddComponent<Tagged>();

        Assert.Same(secondTagged, e.FindObjectOfType<Tagged>());
        Assert.Same(firstTagged, e.FindObjectOfType<Tagged>(includeInactive: true));
        Assert.Equal([secondTagged, thirdTagged], e.FindObjectsOfType<Tagged>());
        Assert.Equal([firstTagged, secondTagged, thirdTagged], e.FindObjectsOfType<Tagged>(includeInactive: true));
        Assert.Same(second, e.FindWithTag("Mob"));
        Assert.Equal([second], e.FindObjectsWithTag("Mob"));
        // The component sits on the nested child, not on the object searched from, so the search
        // has to go down the tree.
        Assert.Same(thirdTagged, third.Transform.Parent!.SceneObject.GetComponentInChildren<Tagged>());
        Assert.Null(e.FindWithTag("Player"));
    }

    [Fact]
    public void The_main_camera_is_the_first_active_camera_tagged_MainCamera()
    {
        using var host = new TestHost();
        var e = host.Engine;
        e.CreateObject("untagged").AddComponent<Camera>();
        var off = e.CreateObject("off");
        off.Tag = "MainCamera";
        off.SetActive(false);
        off.AddComponent<Camera>();
        // Neither camera qualifies yet: one is active but has no tag, the other has the tag but is
        // inactive.
        Assert.Null(e.MainCamera);

        var main = e.CreateObject("main");
        main.Tag = "MainCamera";
        var camera = main.AddComponent<Camera>();
        Assert.Same(camera, e.MainCamera);
    }
}
