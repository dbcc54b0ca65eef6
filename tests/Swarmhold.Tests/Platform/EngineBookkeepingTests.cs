/*
 * Stresses the engine's internal lists by creating, hiding, loading and destroying objects in
 * awkward orders, then comparing the outcome with a list worked out independently. Probe
 * components write their object's name, or count their calls, when a hook runs, so both membership
 * and order can be read off. Two of the probes share static lists, which is why a test clears them
 * just before the frame or call it measures. Loading is also checked without a frame, straight
 * after SetActive or Instantiate.
 */
using System.Numerics;
using Swarmhold.Platform;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

/// <summary>
/// The frame loop keeps registries instead of walking every object: the object list, the hook
/// lists, the pending loads and the canvases must stay what a full walk would give.
/// </summary>
public class EngineBookkeepingTests
{
    private sealed class Ticker : Component
    {
        /// <summary>
        /// Static, so all tickers write into one list and their relative order is visible; it also
        /// keeps entries from earlier tests until it is cleared.
        /// </summary>
        public static readonly List<string> Order = new();
        protected override void OnFrame() => Order.Add(SceneObject.Name);
    }

    private sealed class Loads : Component
    {
        public int Loaded;
        protected override void OnLoad() => Loaded++;
    }

    /// <summary>
    /// The cases remove the first object, the last, a neighbouring pair with a single one, and
    /// every second one, so gaps open at both ends and in the middle.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 9 })]
    [InlineData(new[] { 3, 4, 8 })]
    [InlineData(new[] { 0, 2, 4, 6, 8 })]
    public void Destroying_objects_keeps_the_rest_in_creation_order_frame_after_frame(int[] doomed)
    {
        using var host = new TestHost();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 10; i++)
        {
            var o = host.Engine.CreateObject("o" + i);
            o.AddComponent<Ticker>();
            objects.Add(o);
        }
        // Lets every object load and tick once, so the destroys hit lists that are already filled.
        host.RunFrames(1);
        // The indices refer to the test's own list, which is never shortened, so they stay valid
        // while the engine's list closes up.
        foreach (int d in doomed) host.Engine.Destroy(objects[d]);
        host.RunFrames(1);
        // Later destroys still find the survivors after the list closed its gaps.
        var survivors = objects.Where((_, i) => !doomed.Contains(i)).ToList();
        // For { 3, 4, 8 } the survivors are o0, o1, o2, o5, o6, o7 and o9. This destroys o9, which
        // has moved from place 9 to place 6, so a stale index would remove the wrong object or
        // none.
        host.Engine.Destroy(survivors[^1]);
        host.RunFrames(1);
        survivors.RemoveAt(survivors.Count - 1);
        var late = host.Engine.CreateObject("late");
        late.AddComponent<Ticker>();

        // Drops the names from earlier frames, including those of objects now gone, so only the
        // next frame is compared.
        Ticker.Order.Clear();
        host.RunFrames(1);

        var expected = survivors.Select(o => o.Name).Append("late").ToList();
        Assert.Equal(expected, host.Engine.Objects.Select(o => o.Name).ToList());
        Assert.Equal(expected, Ticker.Order);
        Assert.All(host.Engine.Objects, o => Assert.True(o.IsAlive));
    }

    private sealed class Focus : Component
    {
        /// <summary>
        /// Shared by all instances for the same reason as the ticker's list: it shows the order in
        /// which the objects hear of the change.
        /// </summary>
        public static readonly List<string> Heard = new();
        protected override void OnFocusChanged(bool focused) => Heard.Add(SceneObject.Name);
    }

    [Fact]
    public void A_destroyed_object_leaves_every_list_it_was_in_while_the_others_keep_their_order()
    {
        using var host = new TestHost();
        var objects = new List<SceneObject>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            var o = host.Engine.CreateObject(name);
            // All three carry the tag, so once "a" is gone the main camera has to pass to "b", the
            // next in order.
            o.Tag = "MainCamera";
            o.AddComponent<Camera>();
            o.AddComponent<Ticker>();
            o.AddComponent<Focus>();
            objects.Add(o);
        }
        host.RunFrames(1);

        host.Engine.Destroy(objects[0]);
        host.RunFrames(1);
        // Cleared only after the destroying frame, in which "a" may still have ticked.
        Ticker.Order.Clear();
        Focus.Heard.Clear();
        host.RunFrames(1);
        host.Engine.SetFocus(false);

        Assert.Equal(["b", "c"], host.Engine.Cameras.Select(c => c.SceneObject.Name));
        Assert.Same(objects[1], host.Engine.MainCamera!.SceneObject);
        Assert.Equal(["b", "c"], Ticker.Order);
        Assert.Equal(["b", "c"], Focus.Heard);
    }

    [Fact]
    public void A_component_waiting_on_an_inactive_object_loads_when_switched_on_after_many_flushes_and_destroys()
    {
        using var host = new TestHost();
        var waiting = host.Engine.CreateObject("waiting");
        // The object must be off before the component is added, or the component would load and
        // never wait.
        waiting.SetActive(false);
        var loads = waiting.AddComponent<Loads>();
        var template = new ObjectTemplate("spark", o => o.AddComponent<Loads>());
        for (int i = 0; i < 5; i++)
        {
            // Copies made and destroyed unloaded shift the pending list under the waiting entry.
            var hidden = host.Engine.CreateObject("hidden" + i);
            hidden.SetActive(false);
            hidden.AddComponent<Loads>();
            // These copies are active and do load, so entries leave the pending list both by
            // loading and by being destroyed.
            host.Engine.Instantiate(template);
            host.Engine.Destroy(hidden);
            host.RunFrames(1);
        }
        Assert.Equal(0, loads.Loaded);

        waiting.SetActive(true);

        // Checked before any frame runs: switching the object on must itself load what was
        // waiting. The later check makes sure the entry is gone and does not load again.
        Assert.Equal(1, loads.Loaded);
        host.RunFrames(2);
        Assert.Equal(1, loads.Loaded);
    }

    [Fact]
    public void A_child_switched_on_by_its_parent_inside_an_OnLoad_loads_in_the_same_flush()
    {
        using var host = new TestHost();
        var parent = host.Engine.CreateObject("parent");
        var child = parent.CreateChild("child");
        child.SetActive(false);
        var childLoads = child.AddComponent<Loads>();
        // Proves that the child stays unloaded over a whole frame while it is off.
        host.RunFrames(1);
        Assert.Equal(0, childLoads.Loaded);

        // Target is assigned after AddComponent returns, so OnLoad must not run until the
        // template's builder has finished; otherwise it would find null and the child would stay
        // off.
        host.Engine.Instantiate(new ObjectTemplate("switcher", o => o.AddComponent<SwitchOnAtLoad>().Target = child));

        // No frame has run since Instantiate, so its own flush must have picked up the child that
        // was switched on while it was under way.
        Assert.Equal(1, childLoads.Loaded);
    }

    private sealed class SwitchOnAtLoad : Component
    {
        public SceneObject? Target;
        protected override void OnLoad() => Target?.SetActive(true);
    }

    [Fact]
    public void Canvases_are_laid_out_as_a_walk_over_every_root_object_would_find_and_sort_them()
    {
        using var host = new TestHost();
        var names = new[] { "a", "b", "c", "d", "e", "f", "g" };
        var roots = names.Select(n => host.Engine.CreateObject(n)).ToList();
        var nested = roots[0].CreateChild("nested");
        // The nested canvas has the lowest order, yet it must not be sorted among the roots: it is
        // drawn with its parent "a". Most roots share order 0, which tests how ties are kept.
        var orders = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = -1, ["d"] = 0, ["e"] = 2, ["f"] = 0, ["g"] = 0, ["nested"] = -5 };
        // Added back to front, so the registry's order differs from the objects' order.
        foreach (var o in roots.Append(nested).Reverse())
        {
            o.AddComponent<Canvas>().SortOrder = orders[o.Name];
            o.CreateChild(o.Name + "-rect").AddComponent<UiRect>().Size = new Vector2(10, 10);
        }
        roots[3].SetActive(false);
        host.Engine.Destroy(roots[4]);
        host.RunFrames(2);

        // What walking every object finds: active root objects' first canvas, sorted by order.
        var walked = host.Engine.Objects
            .Where(o => o.Transform.Parent is null && o.ActiveInHierarchy)
            .Select(o => o.GetComponent<Canvas>()).OfType<Canvas>().ToList();
        // Sorts "c" first; "a", "b", "f" and "g" tie at 0, and the engine's order is expected to
        // match for them too.
        walked.Sort(static (x, y) => x.SortOrder.CompareTo(y.SortOrder));
        var expected = new List<string>();
        foreach (var canvas in walked)
        {
            // "nested" became a child of "a" before "a-rect" did, so its rectangle comes first
            // within that canvas.
            if (canvas.SceneObject.Name == "a") expected.Add("nested-rect");
            expected.Add(canvas.SceneObject.Name + "-rect");
        }

        var drawn = host.Engine.Ui.DrawOrder.Select(r => r.SceneObject.Name).ToList();

        Assert.Equal(expected, drawn);
        // Both sides are sorted, so this checks only which rectangles are drawn. It guards the
        // comparison above against a walk and a registry that agree on a wrong set, and shows that
        // "d" (off) and "e" (destroyed) are missing.
        Assert.Equal(new[] { "c-rect", "nested-rect", "a-rect", "b-rect", "f-rect", "g-rect" }.OrderBy(x => x), drawn.OrderBy(x => x));
    }
}
