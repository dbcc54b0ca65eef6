/*
 * Checks how Engine.Instantiate, Recycle and Destroy treat copies of an ObjectTemplate whose
 * Recyclable flag is on or off. The tests let frames run between giving a copy back and asking for
 * the next, then use reference identity to tell a reused instance from a new one. Describe and
 * Fields turn an engine's objects into text so that two engines can be compared. Later tests cover
 * which component types may be reused, and the last one covers the reuse of routine handles.
 */
using System.Numerics;
using System.Reflection;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

/// <summary>
/// Recycled copies must be invisible: a handed-out copy reads exactly like a new one and a
/// destroyed one reads as gone. Each case runs the same steps in two engines, one whose template
/// recycles and one whose template does not, and compares what they hold.
/// </summary>
public class RecyclingTests
{
    /// <summary>
    /// Adds one entry per OnFrame call, so comparing two logs compares the number of calls as well.
    /// An object without a parent gives a name followed by a bare #.
    /// </summary>
    private sealed class FrameLog : Component
    {
        public readonly List<string> Frames = new();
        protected override void OnFrame() => Frames.Add(SceneObject.Name + "#" + SceneObject.Transform.Parent?.SceneObject.Name);
    }

    /// <summary>
    /// Tracer is child 0 and Ring is child 1, and the wear steps below reach them by those indices,
    /// so the order of creation here matters.
    /// </summary>
    private static ObjectTemplate Shot(bool recyclable) => new("Shot", root =>
    {
        var tracer = root.CreateChild("Tracer");
        tracer.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.5f);
        var mesh = tracer.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Sphere;
        mesh.SharedMaterial = new Material("Tracer", ColorRgba.White);
        var flash = root.AddComponent<ParticleEffect>();
        flash.Count = 5;
        // Ten seconds far outlasts the few frames the tests run, so the effect does not finish and
        // recycle the copy by itself.
        flash.Lifetime = 10f;
        root.CreateChild("Ring").AddComponent<SpriteRenderer>().RingInner = 0.5f;
    })
    { Recyclable = recyclable };

    /// <summary>Everything a copy holds that a new one must match: names, order, indices, component fields.</summary>
    private static List<string> Describe(Engine engine)
    {
        var lines = new List<string>();
        foreach (var o in engine.Objects)
        {
            var t = o.Transform;
            lines.Add($"{o.Name} alive={o.IsAlive} active={o.ActiveSelf}/{o.ActiveInHierarchy} tag={o.Tag} parent={t.Parent?.SceneObject.Name} " +
                      $"children={t.ChildCount} pos={t.LocalPosition} rot={t.LocalRotation} scale={t.LocalScale} index={IndexOf(o)}");
            foreach (var c in o.Components) lines.Add("  " + Fields(c));
        }
        return lines;
    }

    /// <summary>
    /// Looked up by name in a non-public field. If that field is renamed, GetField gives null and
    /// IndexOf throws.
    /// </summary>
    private static readonly FieldInfo CreationIndex =
        typeof(SceneObject).GetField("CreationIndex", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object IndexOf(SceneObject o) => CreationIndex.GetValue(o)!;

    /// <summary>
    /// Lists each instance field with its value, including private fields and the backing fields of
    /// auto-properties, so a newly added field joins the comparison without a change here.
    /// </summary>
    private static string Fields(Component c)
    {
        var parts = new List<string> { c.GetType().Name };
        // Reflection on a derived type leaves out the private fields of its bases, so each level
        // is read by itself with DeclaredOnly.
        for (var type = c.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(c);
                // The two engines hold different instances, so references are compared by name. A
                // material also tells whether it is the renderer's SharedMaterial; on a component
                // that is no MeshRenderer it reads as "own". Other types fall back to ToString,
                // which may show no more than the type name.
                string text = v switch
                {
                    null => "null",
                    SceneObject so => "object " + so.Name,
                    Material m => "material " + m.Name + " " + (ReferenceEquals(m, c is MeshRenderer mr ? mr.SharedMaterial : null) ? "shared" : "own"),
                    _ => v.ToString() ?? "",
                };
                parts.Add(f.Name + "=" + text);
            }
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_recycled_copy_reads_exactly_like_a_new_one_and_is_the_same_instance()
    {
        using var plainHost = new TestHost();
        using var recyclingHost = new TestHost();
        SceneObject? first = null, second = null;
        // Both hosts go through identical steps, so any difference in the final text comes from
        // recycling alone.
        foreach (var (host, recyclable) in new[] { (plainHost, false), (recyclingHost, true) })
        {
            var engine = host.Engine;
            var template = Shot(recyclable);
            var log = engine.CreateObject("log").AddComponent<FrameLog>();
            var a = engine.Instantiate(template, new Vector3(1, 2, 3));
            // Wear the copy out: pose, flags, an own material, an aged effect.
            a.Tag = "Worn";
            a.Name = "Renamed";
            a.Transform.GetChild(0).LocalPosition = new Vector3(5, 5, 5);
            var mesh = a.GetComponentInChildren<MeshRenderer>()!;
            mesh.Material.Color = new ColorRgba(1, 0, 0, 1);
            mesh.CastsShadow = true;
            mesh.BoundsRadius = 9f;
            a.Transform.GetChild(1).SceneObject.SetActive(false);
            host.RunFrames(3);
            engine.Recycle(a);
            // The copy must read as gone and be off the object list after this frame, before a new
            // one is asked for.
            host.RunFrames(1);
            Assert.False(a.Exists());
            Assert.DoesNotContain(a, engine.Objects);

            // The position differs from the first one, so a pose left over from the first life
            // would show up in Describe.
            var b = engine.Instantiate(template, new Vector3(4, 5, 6));
            // The new copy gets to run as well, so values that grow with time, such as the
            // effect's age, must also match those of a new copy.
            host.RunFrames(2);
            if (recyclable) { first = a; second = b; }
        }

        // Proves that the second engine really reused the instance. Without this the comparison
        // below would also pass if recycling did nothing.
        Assert.Same(first, second);
        Assert.True(second!.Exists());
        // The text holds the creation index, so a reused copy must carry the index a new one would
        // have been given, not its old one.
        Assert.Equal(Describe(plainHost.Engine), Describe(recyclingHost.Engine));
        Assert.Equal(plainHost.Engine.FindObjectOfType<FrameLog>()!.Frames, recyclingHost.Engine.FindObjectOfType<FrameLog>()!.Frames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_recycled_copy_of_a_recyclable_template_comes_back(bool recyclable)
    {
        using var host = new TestHost();
        var template = Shot(recyclable);
        var a = host.Engine.Instantiate(template);
        var b = host.Engine.Instantiate(template);
        // One copy is recycled and the other destroyed, so at most one spare can exist when the
        // next two are made.
        host.Engine.Recycle(a);
        host.Engine.Destroy(b);
        host.RunFrames(1);

        var c = host.Engine.Instantiate(template);
        var d = host.Engine.Instantiate(template);

        // Covers both rows: with a recyclable template c must be a, otherwise it must be a new
        // object.
        Assert.Equal(recyclable, ReferenceEquals(c, a));
        Assert.NotSame(b, c);
        Assert.NotSame(b, d);
        // The spare is handed out once. A second request must not get the same instance while c is
        // using it.
        Assert.NotSame(a, d);
        Assert.False(b.Exists());
    }

    [Fact]
    public void A_timed_destroy_aimed_at_a_recycled_copy_never_reaches_the_next_one()
    {
        using var host = new TestHost();
        var template = Shot(recyclable: true);
        var a = host.Engine.Instantiate(template);
        // The timer is set first and is still pending when the copy is recycled and handed out
        // again.
        host.Engine.Destroy(a, 0.5f);
        host.Engine.Recycle(a);
        host.RunFrames(1);

        var b = host.Engine.Instantiate(template);
        // One second runs well past the 0.5 s deadline. As b is the same instance as a, a timer
        // that went by the reference alone would destroy b here.
        host.RunSeconds(1f);

        Assert.Same(a, b);
        Assert.True(b.Exists());
    }

    [Fact]
    public void A_finished_effect_recycles_itself_and_the_next_burst_starts_fresh()
    {
        using var host = new TestHost();
        var template = new ObjectTemplate("Flash", o =>
        {
            var p = o.AddComponent<ParticleEffect>();
            p.Lifetime = 0.1f;
        })
        { Recyclable = true };
        var first = host.Engine.Instantiate(template);
        var effect = first.GetComponent<ParticleEffect>()!;
        // Twice the lifetime passes with no call to Recycle or Destroy, so the effect itself has
        // to give its object back.
        host.RunSeconds(0.2f);
        Assert.False(first.Exists());

        var next = host.Engine.Instantiate(template);
        var again = next.GetComponent<ParticleEffect>()!;

        Assert.Same(first, next);
        Assert.Same(effect, again);
        // Read before any frame has run, so an age kept from the first burst would still be
        // visible. The frame after it shows that the effect is ageing again, not just reset.
        Assert.Equal(0f, again.Age);
        Assert.True(again.Exists());
        host.RunFrames(1);
        Assert.True(again.Age > 0f);
    }

    /// <summary>A component written with no reset of its own: field initialisers, a base's private state, a struct.</summary>
    private class Worn : Component
    {
        private float _heat = 2f;
        public float Heat { get => _heat; set => _heat = value; }
    }

    [Reusable]
    private sealed class WornOut : Worn
    {
        /// <summary>
        /// Hits, Drift, Label and the inherited heat start at values other than their type's
        /// default, so a reset that merely zeroed the fields would fail the test.
        /// </summary>
        public int Hits = 3;
        public Vector3 Drift { get; set; } = Vector3.One;
        public string Label { get; set; } = "new";
        public Material? Paint;
    }

    [Fact]
    public void A_reusable_component_comes_back_as_new_without_a_reset_of_its_own()
    {
        using var host = new TestHost();
        var template = new ObjectTemplate("Worn", o => o.AddComponent<WornOut>()) { Recyclable = true };
        var first = host.Engine.Instantiate(template).GetComponent<WornOut>()!;
        // Each value set here differs from its starting value, so a field the reset misses shows
        // up in the final comparison.
        first.Heat = 9f;
        first.Hits = 40;
        first.Drift = Vector3.Zero;
        first.Label = "old";
        first.Paint = new Material("Paint", ColorRgba.White);
        host.RunFrames(1);
        host.Engine.Recycle(first.SceneObject);
        host.RunFrames(1);

        var again = host.Engine.Instantiate(template).GetComponent<WornOut>()!;

        Assert.Same(first, again);
        Assert.Equal((2f, 3, Vector3.One, "new", (Material?)null), (again.Heat, again.Hits, again.Drift, again.Label, again.Paint));
    }

    /// <summary>
    /// Without the attribute a component is not reused, and because nothing claimed that it could
    /// be, no warning is expected.
    /// </summary>
    private sealed class Plain : Component;

    [Reusable]
    private sealed class WithList : Component
    {
        /// <summary>
        /// The instance behind a read-only field stays for life, so entries added to the list would
        /// outlast the copy.
        /// </summary>
        public readonly List<int> Seen = new();
    }

    [Reusable]
    private sealed class WithOwnObject : Component
    {
        /// <summary>
        /// The initialiser makes a new Material for each instance. Copying the field's value would
        /// leave several components sharing one. WornOut.Paint starts as null and so does not have
        /// this problem.
        /// </summary>
        public Material Paint = new("Paint", ColorRgba.White);
    }

    /// <summary>
    /// Hides a reference inside a value type, which a check of the field's own type alone would not
    /// notice.
    /// </summary>
    private struct Holder
    {
        public object? Box;
    }

    [Reusable]
    private sealed class WithStructHoldingAnObject : Component
    {
        public Holder Held = new() { Box = new object() };
    }

    /// <summary>Not marked itself: a subclass may add state its base knows nothing of.</summary>
    private sealed class UnmarkedSubclass : MeshRenderer;

    /// <summary>
    /// The second value is a piece of text the warning must contain; null means the type is turned
    /// down without a warning.
    /// </summary>
    public static TheoryData<Type, string?> NotReused => new()
    {
        { typeof(Plain), null },
        { typeof(UnmarkedSubclass), null },
        { typeof(WithList), "read-only" },
        { typeof(WithOwnObject), "holds an object" },
        { typeof(WithStructHoldingAnObject), "holds an object" },
    };

    [Theory]
    [MemberData(nameof(NotReused))]
    public void A_copy_holding_a_component_that_cannot_be_reset_by_copy_is_destroyed_not_kept(Type type, string? warning)
    {
        using var host = new TestHost();
        var template = new ObjectTemplate("Odd", o => o.AddComponent((Component)Activator.CreateInstance(type)!)) { Recyclable = true };
        // Two copies are given back, so a warning for each copy would log two entries and fail
        // Assert.Single.
        for (int round = 0; round < 2; round++)
        {
            var a = host.Engine.Instantiate(template);
            host.Engine.Recycle(a);
            host.RunFrames(1);
            // The copy made for this check stays alive, so the next round starts with another
            // instantiation and not with this object.
            Assert.NotSame(a, host.Engine.Instantiate(template));
        }

        var warnings = host.Engine.Log.Recent.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        // Said once, however many copies go.
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings));
    }

    /// <summary>
    /// Gathers the types by their own attribute, so a newly marked engine component is tested
    /// without being listed here. Each one needs a public parameterless constructor, because the
    /// test makes it through Activator.
    /// </summary>
    public static TheoryData<Type> EngineReusables =>
        new(typeof(Engine).Assembly.GetTypes().Where(t => t.IsDefined(typeof(ReusableAttribute), inherit: false)));

    /// <summary>A field that a copy cannot reset, added to an engine component, would quietly end its reuse.</summary>
    [Theory]
    [MemberData(nameof(EngineReusables))]
    public void Every_reusable_engine_component_is_taken_back(Type type)
    {
        using var host = new TestHost();
        var template = new ObjectTemplate("Part", o => o.AddComponent((Component)Activator.CreateInstance(type)!)) { Recyclable = true };
        var a = host.Engine.Instantiate(template);
        host.Engine.Recycle(a);
        host.RunFrames(1);

        Assert.Same(a, host.Engine.Instantiate(template));
        // A marked type that cannot be reset is reported as a warning, so zero warnings also shows
        // that nothing was turned down.
        Assert.Equal(0, host.Engine.Log.Warnings);
    }

    private sealed class Counter : Component
    {
        public int Steps;

        /// <summary>
        /// Counts before it yields, so a run to the end adds exactly the given number of steps.
        /// </summary>
        public IEnumerator<Wait> Count(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Steps++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Unkept_routines_reuse_handles_without_touching_a_kept_one()
    {
        using var host = new TestHost();
        var counter = host.Engine.CreateObject("counter").AddComponent<Counter>();
        var other = host.Engine.CreateObject("other").AddComponent<Counter>();
        host.RunFrames(1);
        // Long enough to outlast the twenty frames of the rounds below, so it can end early only
        // if something else stops it.
        var kept = other.StartRoutine(other.Count(1000));
        for (int round = 0; round < 5; round++)
        {
            counter.StartUnkeptRoutine(counter.Count(2));
            counter.StartUnkeptRoutine(counter.Count(3));
            // Count(3) steps in the start call and in the next two frames, then ends in the third.
            // Four frames therefore finish both routines and free their handles for the next
            // round.
            host.RunFrames(4);
        }
        Assert.Equal(5 * (2 + 3), counter.Steps);
        Assert.True(kept.IsRunning);

        other.StopRoutine(kept);
        int stepsAtStop = other.Steps;
        // Starts another routine after the kept one has stopped. The old handle must go on reading
        // as stopped, even if the engine has handles to reuse.
        counter.StartUnkeptRoutine(counter.Count(3));
        host.RunFrames(4);

        Assert.False(kept.IsRunning);
        Assert.Equal(stepsAtStop, other.Steps);
        // 25 steps from the five rounds and 3 from the last routine make 28; a lost or doubled
        // step would change the sum.
        Assert.Equal(5 * (2 + 3) + 3, counter.Steps);
    }
}
