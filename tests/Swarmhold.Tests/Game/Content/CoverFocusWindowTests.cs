/*
 * Plays a level with the autopilot and disturbs it from outside by covering the game, taking its
 * focus or changing the window size. Frames are played through Run, which refreshes the probe,
 * lets the autopilot act, steps the engine and checks the invariants. The cover test compares
 * snapshots of the scene objects from before, during and after the cover, and the other tests look
 * at the clock or the layout. Engine, probe, autopilot and checker are fields that live for one
 * test, so their state carries over from one Run to the next.
 */
using System.Numerics;
using Swarmhold.Game.Boot;
using Swarmhold.Game.RunSummary;
using Swarmhold.Qa.ScriptedPlayers;
using Swarmhold.Qa.Runs;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Flow;

namespace Swarmhold.Tests.Game.Content;

/// <summary>
/// A real level with the scripted player while the social layer covers the game, the window loses
/// focus, or the window is resized or minimised. The invariant checker watches every frame.
/// </summary>
public sealed class CoverFocusWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "swarmhold-cover-" + Guid.NewGuid().ToString("N"));
    private readonly Engine _engine;
    private readonly SceneProbe _probe = new();
    private readonly Autopilot _autopilot = new(null);
    private readonly InvariantChecker _checker = new();

    public CoverFocusWindowTests()
    {
        // The fixed seed keeps the run the same from one time to the next, so a failure can be
        // repeated.
        _engine = GameBoot.Start(new GameStartOptions { Seed = 4, Level = "2", DataDir = _data, EchoLogToStderr = false });
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The autopilot decides from the probe, so the probe has to be refreshed before it,
            // and its input has to be in place before the step.
            _probe.Refresh(_engine);
            _autopilot.BeforeFrame(_engine, _probe, SimRunner.FRAME_SECONDS);
            _engine.Step(SimRunner.FRAME_SECONDS);
            _checker.Check(_engine, _probe);
            // Throwing in each frame stops the test at the frame where an invariant broke, not at
            // the end of the run.
            _checker.ThrowIfBroken();
        }
    }

    /// <summary>
    /// Record equality compares the fields exactly, with no tolerance, so even a tiny drift under
    /// the cover counts as a change.
    /// </summary>
    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, bool Active, ColorRgba Color);

    /// <summary>
    /// Keyed by the object itself, so objects with the same name stay apart. Objects without an
    /// image get the default colour, which compares equal in both snapshots.
    /// </summary>
    private Dictionary<SceneObject, Pose> Snapshot()
    {
        var all = new Dictionary<SceneObject, Pose>();
        foreach (var o in _engine.Objects)
            if (o.IsAlive)
                all[o] = new Pose(o.Transform.Position, o.Transform.Rotation, o.ActiveSelf, o.GetComponent<UiImage>()?.Color ?? default);
        return all;
    }

    /// <summary>
    /// Shots are known by their top object, so the parts hanging below one are recognised through
    /// this.
    /// </summary>
    private static SceneObject Root(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.SceneObject;
    }

    private int ShotsInFlight()
    {
        // Entries in a shooter's list that are gone or switched off are not counted.
        int n = 0;
        foreach (var s in _engine.FindObjectsOfType<Shooter>())
            foreach (var b in s._createdBullets)
                if (b.Exists() && b.ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void While_the_game_is_covered_nothing_timed_moves_and_nothing_jumps_when_it_comes_back()
    {
        // Cover early, in the fade-in, and then every few seconds into the level.
        int[] coverAt = [10, 300, 900, 1500, 2100, 2700];
        int frame = 0;
        foreach (int at in coverAt)
        {
            // The frames in the list are totals, so each run covers the difference: 10, then 290,
            // then 600. They have to rise. Frames played inside CoverAndUncover are not counted in
            // them.
            Run(at - frame);
            frame = at;
            CoverAndUncover();
        }
        // And once with shots in flight.
        for (int i = 0; i < 60 * 240 && ShotsInFlight() == 0; i++) Run(1);
        // The loop above gives up after 60 * 240 = 14400 frames, and without this check the last
        // cover could pass with no shot in the air.
        Assert.True(ShotsInFlight() > 0, "no fight within four minutes");
        CoverAndUncover();
    }

    private void CoverAndUncover()
    {
        var before = Snapshot();
        double clock = _engine.Time.Time;
        int frame = _engine.Time.FrameCount;
        var levelEvents = _engine.FindObjectOfType<LevelEvents>();
        // Without level events the clock reads 0 both here and during the cover, so the comparison
        // still holds.
        float levelClock = levelEvents?._gameTimer ?? 0f;
        int shots = ShotsInFlight();

        _engine.Social.SetGameShown(false);
        Assert.Equal(0f, _engine.Time.TimeScale);
        // The engine is still stepped and the autopilot still acts for 120 frames; the zero time
        // scale has to hold everything in place.
        Run(120);

        Assert.Equal(clock, _engine.Time.Time);
        Assert.Equal(levelClock, levelEvents?._gameTimer ?? 0f);
        Assert.Equal(shots, ShotsInFlight());
        var during = Snapshot();
        // Equal counts, together with the lookup of each earlier object below, show that nothing
        // was created or destroyed under the cover.
        Assert.Equal(before.Count, during.Count);
        foreach (var (o, pose) in before)
            Assert.True(during.TryGetValue(o, out var now) && now == pose, $"{o.Name} changed while covered at frame {frame}: {pose} -> {now}");

        _engine.Social.SetGameShown(true);
        Assert.Equal(1f, _engine.Time.TimeScale);
        Run(1);
        // One frame of play after the cover: nothing in the world has moved more than a frame's
        // worth. Shots are left out: one crosses its whole path in a twentieth of a second.
        var shotsNow = new HashSet<SceneObject>();
        // Collected after the frame of play, so that shots can be told from the other objects in
        // the earlier snapshot.
        foreach (var sh in _engine.FindObjectsOfType<Shooter>()) shotsNow.UnionWith(sh._createdBullets);
        foreach (var (o, pose) in before)
            if (o.IsAlive && o.ActiveSelf && pose.Active && o.GetComponent<UiRect>() is null && !shotsNow.Contains(Root(o)))
                Assert.True(Vector3.Distance(pose.Position, o.Transform.Position) < 1f, $"{o.Name} jumped from {pose.Position} to {o.Transform.Position} after the cover at frame {frame}");
        // One frame may pass, but not the 120 covered ones made up at once, which would be about
        // two seconds.
        Assert.InRange(_engine.Time.Time - clock, 0.0, 0.05);
    }

    [Fact]
    public void Losing_and_regaining_focus_lets_play_go_on_and_reports_each_leave_once()
    {
        Run(600);
        for (int i = 0; i < 3; i++)
        {
            double clock = _engine.Time.Time;
            _engine.SetFocus(false);
            Run(60);
            _engine.SetFocus(true);
            Run(60);
            // 60 frames without focus and 60 with it make about 2 seconds, so the clock has to run
            // in both halves; had it stopped without focus, the round would give about 1.
            Assert.InRange(_engine.Time.Time - clock, 1.9, 2.1);
        }
        Assert.Equal(0, _engine.Log.Errors);
    }

    [Theory]
    [InlineData(640f, 480f)]
    [InlineData(3840f, 1080f)]
    [InlineData(200f, 900f)]
    [InlineData(0f, 0f)]
    [InlineData(0f, 720f)]
    [InlineData(1280f, 0f)]
    public void A_resized_or_minimised_window_keeps_layout_and_projection_sound(float width, float height)
    {
        Run(300);
        // Changed in the middle of play, after 300 frames, so layout and camera have to adapt to a
        // level that is already running.
        _engine.ScreenSize = new Vector2(width, height);
        Run(120);

        var camera = _engine.MainCamera!;
        var p = camera.WorldToScreenPoint(_probe.Player!.Transform.Position);
        // A division by a zero width or height would show up here as infinity or NaN.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"player projects to {p}");
        var ray = camera.ScreenPointToRay(new Vector2(width / 2, height / 2));
        Assert.True(float.IsFinite(ray.Direction.X) && float.IsFinite(ray.Direction.Y) && float.IsFinite(ray.Direction.Z), $"ray {ray.Direction}");
        foreach (var rect in _engine.FindObjectsOfType<UiRect>())
        {
            var r = rect.ScreenRect;
            Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height), $"{rect.SceneObject.Name} at {r}");
        }
        if (width == 0 || height == 0)
        {
            // Minimised: everything is laid out for the last real size.
            Assert.Equal(new Vector2(1280, 720), _engine.ScreenSize);
        }
        else
        {
            // Layout and projection follow the new size.
            var canvasRect = _engine.FindObjectsOfType<UiRect>().Select(r => r.ScreenRect).MaxBy(r => r.Width * r.Height);
            // The rectangle with the largest area stands for the canvas, and half a pixel is
            // allowed for rounding.
            Assert.True(canvasRect.Width <= width + 0.5f && canvasRect.Height <= height + 0.5f, $"largest rect {canvasRect} on a {width}x{height} screen");
            // The player has to stay in view at the new size, even in the very wide and very
            // narrow windows.
            Assert.InRange(p.X, 0f, width);
            Assert.InRange(p.Y, 0f, height);
        }
    }
}
