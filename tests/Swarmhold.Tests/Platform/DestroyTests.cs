/*
 * Pins down when a destroyed object really goes. Destroy only makes a request; the end of a frame
 * carries it out, with children, delays in scaled time and requests made during the removal
 * itself. Each test asks for a destroy, runs a known number of frames on a test host, and then
 * reads Exists and the counters that small probe components keep of their hooks.
 */
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class DestroyTests
{
    /// <summary>
    /// Counts its hooks so that a second OnRemoved, or a frame after removal, can be noticed; with
    /// AlsoDestroy set it asks for another destroy while its own is being carried out.
    /// </summary>
    private sealed class Removable : Component
    {
        public int Removed;
        public int Frames;
        public SceneObject? AlsoDestroy;
        protected override void OnFrame() => Frames++;

        protected override void OnRemoved()
        {
            Removed++;
            if (AlsoDestroy is not null) Engine.Destroy(AlsoDestroy);
        }
    }

    private sealed class SelfDestroying : Component
    {
        public bool SawItselfAfterDestroy;
        protected override void OnFrame()
        {
            Engine.Destroy(SceneObject);
            // Read right after the request, inside the same frame, when both the object and this
            // component must still count as existing.
            SawItselfAfterDestroy = SceneObject.Exists() && this.Exists();
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_the_children_and_calls_OnRemoved_once()
    {
        using var host = new TestHost();
        var self = host.Engine.CreateObject("self").AddComponent<SelfDestroying>();
        var child = self.SceneObject.CreateChild("child").AddComponent<Removable>();

        host.RunFrames(1);

        Assert.True(self.SawItselfAfterDestroy);
        Assert.False(self.SceneObject.Exists());
        Assert.False(child.SceneObject.Exists());
        Assert.False(child.Exists());
        Assert.Equal(1, child.Removed);
        // The child still gets its OnFrame in the very frame in which its parent asked to be
        // destroyed.
        Assert.Equal(1, child.Frames);
        host.RunFrames(2);
        Assert.Equal(1, child.Removed);
        Assert.Equal(1, child.Frames);
        // Inactive objects are included so that a leftover cannot hide by merely being switched
        // off.
        Assert.Null(host.Engine.FindObjectOfType<Removable>(includeInactive: true));
    }

    [Fact]
    public void Exists_is_false_for_an_absent_reference_and_for_a_destroyed_object()
    {
        using var host = new TestHost();
        SceneObject? absent = null;
        Component? none = null;
        var obj = host.Engine.CreateObject("obj");

        // Exists can be called on a null reference because it is an extension method; an instance
        // method would throw here.
        Assert.False(absent.Exists());
        Assert.False(none.Exists());
        Assert.True(obj.Exists());
        host.Engine.Destroy(obj);
        host.RunFrames(1);
        Assert.False(obj.Exists());
    }

    /// <summary>
    /// Frames needed are the delay over the scaled step: 1 s at 1/60 s gives 60, and 0.5 s at half
    /// speed again 60. Steps of 1 s are cut to 1/3 s, so 2 s take 6 frames. A delay of zero still
    /// waits for the end of the first frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 1f, 60)]
    [InlineData(0f, 1f / 60f, 1f, 1)]
    [InlineData(0.5f, 1f / 60f, 0.5f, 60)] // scaled time
    [InlineData(2f, 1f, 1f, 6)] // frames count at most 1/3 s
    public void A_delayed_destroy_waits_for_scaled_time(float seconds, float delta, float timeScale, int framesUntilGone)
    {
        using var host = new TestHost();
        host.Engine.Time.TimeScale = timeScale;
        var removable = host.Engine.CreateObject("timed").AddComponent<Removable>();
        host.Engine.Destroy(removable.SceneObject, seconds);

        // Running one frame less than needed and then one more pins the exact frame; for a zero
        // delay this runs no frame at all.
        host.RunFrames(framesUntilGone - 1, delta);
        Assert.True(removable.SceneObject.Exists());
        host.RunFrames(1, delta);
        Assert.False(removable.SceneObject.Exists());
        Assert.Equal(1, removable.Removed);
    }

    [Fact]
    public void A_delayed_destroy_stands_still_while_time_is_stopped()
    {
        using var host = new TestHost();
        var obj = host.Engine.CreateObject("timed");
        host.Engine.Destroy(obj, 0.1f);
        host.Engine.Time.TimeScale = 0;
        // With a time scale of 0 no frame adds to the countdown, however many are run.
        host.RunFrames(100);
        Assert.True(obj.Exists());
    }

    [Fact]
    public void Objects_destroyed_from_OnRemoved_go_in_the_same_frame()
    {
        using var host = new TestHost();
        var shot = host.Engine.CreateObject("projectile").AddComponent<Removable>();
        var shooter = host.Engine.CreateObject("shooter").AddComponent<Removable>();
        // The projectile's destroy is requested only while the shooter is being removed, so the
        // end-of-frame pass must also take up requests that arrive during it.
        shooter.AlsoDestroy = shot.SceneObject;

        host.Engine.Destroy(shooter.SceneObject);
        host.RunFrames(1);

        Assert.False(shot.SceneObject.Exists());
        Assert.Equal(1, shot.Removed);
    }

    [Fact]
    public void A_component_that_never_loaded_gets_no_OnRemoved()
    {
        using var host = new TestHost();
        var obj = host.Engine.CreateObject("asleep");
        // Switched off before the component is added, so the component never loads and has nothing
        // to undo on removal.
        obj.SetActive(false);
        var removable = obj.AddComponent<Removable>();
        host.RunFrames(1);

        host.Engine.Destroy(obj);
        host.RunFrames(1);

        Assert.Equal(0, removable.Removed);
        Assert.False(obj.Exists());
    }
}
