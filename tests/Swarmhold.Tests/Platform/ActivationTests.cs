/*
 * Pins down when scene objects count as active, when a component's OnLoad runs, and what switching
 * an object on does to its animators. Each test builds a small object tree in its own TestHost,
 * toggles flags with SetActive and reads the result either straight after the call or after some
 * frames. The two private components record what they see from inside OnLoad, because the order of
 * events there cannot be observed from outside.
 */
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class ActivationTests
{
    private sealed class LoadProbe : Component
    {
        public int Loads;
        /// <summary>
        /// Stays null when OnLoad has not run or found no child, and Assert.True fails on null as
        /// it does on false.
        /// </summary>
        public bool? ChildActiveAtLoad;
        protected override void OnLoad()
        {
            Loads++;
            if (Transform.ChildCount > 0) ChildActiveAtLoad = Transform.GetChild(0).SceneObject.ActiveInHierarchy;
        }
    }

    /// <summary>Switches another object on from its own OnLoad, as a panel opening a sub-panel does.</summary>
    private sealed class Opener : Component
    {
        /// <summary>
        /// Set by the test after AddComponent, so OnLoad must not run inside AddComponent, even on
        /// an active object; it would find null here.
        /// </summary>
        public SceneObject Other = null!;
        /// <summary>
        /// Starting at -1 tells an OnLoad that never ran apart from 0, which would mean the other
        /// object's load was put off.
        /// </summary>
        public int OtherLoadsSeenAfterSwitchOn = -1;
        protected override void OnLoad()
        {
            Other.SetActive(true);
            OtherLoadsSeenAfterSwitchOn = Other.GetComponent<LoadProbe>()!.Loads;
        }
    }

    [Fact]
    public void Active_in_hierarchy_needs_the_own_flag_and_every_ancestor_on()
    {
        using var host = new TestHost();
        var root = host.Engine.CreateObject("root");
        var middle = root.CreateChild("middle");
        var leaf = middle.CreateChild("leaf");

        root.SetActive(false);
        Assert.Equal((false, false, false), (root.ActiveInHierarchy, middle.ActiveInHierarchy, leaf.ActiveInHierarchy));
        Assert.True(leaf.ActiveSelf);

        // With middle off and root back on, leaf is still inactive although its own flag was never
        // cleared.
        middle.SetActive(false);
        root.SetActive(true);
        Assert.Equal((true, false, false), (root.ActiveInHierarchy, middle.ActiveInHierarchy, leaf.ActiveInHierarchy));

        // Moving leaf under root takes middle out of its chain of ancestors, so it becomes active
        // without a SetActive call; moving it back undoes that.
        leaf.Transform.SetParent(root.Transform);
        Assert.True(leaf.ActiveInHierarchy);
        leaf.Transform.SetParent(middle.Transform);
        Assert.False(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void OnLoad_waits_until_the_object_is_first_active_and_runs_once()
    {
        using var host = new TestHost();
        var obj = host.Engine.CreateObject("asleep");
        // Switched off before the probe is added, so the three frames below have no active moment
        // in which OnLoad could run.
        obj.SetActive(false);
        var probe = obj.AddComponent<LoadProbe>();
        host.RunFrames(3);
        Assert.Equal(0, probe.Loads);

        obj.SetActive(true);
        // No frame runs between the switch and this check, so the load must happen within
        // SetActive itself.
        Assert.Equal(1, probe.Loads);
        obj.SetActive(false);
        obj.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(1, probe.Loads);
    }

    [Fact]
    public void A_parent_that_wakes_up_sees_its_children_already_on()
    {
        using var host = new TestHost();
        var parent = host.Engine.CreateObject("panel");
        parent.SetActive(false);
        var probe = parent.AddComponent<LoadProbe>();
        // The row's own flag is on, but it is inactive through its parent, so its load waits for
        // the parent too.
        var child = parent.CreateChild("row").AddComponent<LoadProbe>();

        parent.SetActive(true);

        // Holds only if the active state reaches the children before the parent's OnLoad is
        // called.
        Assert.True(probe.ChildActiveAtLoad);
        Assert.Equal(1, child.Loads);
    }

    [Fact]
    public void An_object_switched_on_from_an_OnLoad_loads_at_once()
    {
        using var host = new TestHost();
        var other = host.Engine.CreateObject("sub-panel");
        other.SetActive(false);
        other.AddComponent<LoadProbe>();
        var opener = host.Engine.CreateObject("panel").AddComponent<Opener>();
        opener.Other = other;

        // The opener's OnLoad runs during this frame and switches the sub-panel on, so the count
        // it reads is taken in the middle of another object's load.
        host.RunFrames(1);

        Assert.Equal(1, opener.OtherLoadsSeenAfterSwitchOn);
    }

    [Fact]
    public void Switching_an_object_on_resets_its_animator_parameters_to_their_defaults()
    {
        using var host = new TestHost();
        var root = host.Engine.CreateObject("leader");
        var anim = root.CreateChild("model").AddComponent<Animator>();
        anim.AddBool("IsMoving");
        anim.AddBool("IsIdle", defaultValue: true);
        anim.AddFloat("MovementSpeed", 1f);
        int moving = Animator.StringToHash("IsMoving"), idle = Animator.StringToHash("IsIdle"), speed = Animator.StringToHash("MovementSpeed");
        // Each parameter is moved off its default (false to true, true to false, 1 to 4), so a
        // reset that missed one would show. The animator sits on a child while the root is
        // toggled, so the reset must reach descendants.
        anim.SetBool(moving, true);
        anim.SetBool(idle, false);
        anim.SetFloat(speed, 4f);

        root.SetActive(false);
        Assert.True(anim.GetBool(moving)); // switching off keeps them
        root.SetActive(true);

        Assert.Equal((false, true, 1f), (anim.GetBool(moving), anim.GetBool(idle), anim.GetFloat(speed)));
    }
}
