/*
 * Records levels and plays them back to show that a replay follows the same course as the run it
 * came from. Most tests go through ReplayRuns or SimRunner and compare exit codes, summaries and
 * samples; where the end card or memory use matters, they drive an engine frame by frame with a
 * probe and the autopilot. In those loops the probe is refreshed first, then the pilot sets its
 * input, then the engine steps.
 */
using System.Text.Json;
using Swarmhold.Game.Boot;
using Swarmhold.Game.HudBuilding;
using Swarmhold.Game.RunSummary;
using Swarmhold.Qa.ScriptedPlayers;
using Swarmhold.Qa.Runs;
using Swarmhold.Game.Hud;
using Swarmhold.Game.Replays;
using Vec2 = System.Numerics.Vector2;

namespace Swarmhold.Tests.Game.Replays;

public sealed class ReplayRoundTripTests
{
    [Fact]
    public void A_level_played_to_its_end_under_the_autopilot_replays_to_the_same_summary_and_samples()
    {
        using var dir = new TempDir();
        var file = dir.File("won.replay");
        var recorded = ReplayRuns.Record(dir, file, level: "2", seed: 3);
        // A string outcome shows that the level was decided within the time allowed, so the replay
        // covers an ending too.
        using (var doc = JsonDocument.Parse(recorded))
            Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("outcome").ValueKind);

        var (code, replayed, err) = ReplayRuns.Replay(file);
        Assert.True(code == 0, err);
        Assert.Equal(ReplayRuns.WithoutTiming(recorded), ReplayRuns.WithoutTiming(replayed));

        // Played again in process, because the headless run gives only an exit code and text,
        // while the playback object shows how far the samples agreed.
        var play = ReplayPlayback.Start(ReplayReader.ReadFile(file), file, echoLogToStderr: false);
        while (play.StepFrame()) { }
        Assert.True(play.Recording.Checks.Count > 30, "a sample about every second of a level over half a minute long");
        Assert.Null(play.FirstDifference);
        // No difference would also be reported if nothing had been compared; this requires
        // agreement right up to the last frame.
        Assert.Equal(play.FrameCount, play.LastAgreedFrame);
    }

    [Fact]
    public void A_level_file_outside_the_build_list_is_recorded_by_its_path_and_replays()
    {
        using var dir = new TempDir();
        // The space and the quotes in the path test that it survives being written to the
        // recording and read back.
        var level = Path.Combine(dir.Path, "my levels", "a \"tricky\" name.json");
        Directory.CreateDirectory(Path.GetDirectoryName(level)!);
        File.Copy(Path.Combine(Swarmhold.Game.LevelFiles.ContentFolder.Locate().LevelsDir, "03-three-camps.json"), level);
        var file = dir.File("file.replay");
        var stderr = new StringWriter();
        int code = SimRunner.Run(new SimOptions
        {
            Start = new GameStartOptions { Seed = 2, LevelFile = level, DataDir = dir.File("data"), EchoLogToStderr = false },
            Seconds = 15f,
            Autopilot = true,
            Record = file,
        }, new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());

        Assert.Equal(Path.GetFullPath(level), ReplayReader.ReadFile(file).LevelFile);
        var (replayed, _, err) = ReplayRuns.Replay(file);
        Assert.True(replayed == 0, err);

        // Puts a 1 in front of each count, so 4 becomes 14. The path stays the same, so only the
        // changed content can cause the refusal.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"count\": ", "\"count\": 1"));
        (replayed, _, err) = ReplayRuns.Replay(file);
        Assert.Equal(3, replayed);
        Assert.Contains("has changed since it was recorded", err);
    }

    [Fact]
    public void The_end_card_offers_the_recording_where_the_host_has_one_and_says_replay_in_a_replay()
    {
        using var dir = new TempDir();
        var file = dir.File("level.replay");
        ReplayRecorder? recorder = null;
        // The callback hands the recorder out through the captured variable; it must be attached
        // before the first scene for the recording to start with the level.
        var engine = GameBoot.Start(ReplayRuns.Start(dir, "2", seed: 3) with { BeforeFirstScene = g => recorder = ReplayRecorder.IntoFile(g, file) });
        engine.CanWatchReplay = true;
        var probe = new SceneProbe();
        var pilot = new Autopilot(null);
        for (int i = 0; i < 60 * 300; i++)
        {
            // Refreshed before the outcome is read, so the loop stops before steering or stepping
            // a level already decided. The limit is 18,000 frames, or 300 seconds.
            probe.Refresh(engine);
            if (probe.Outcome is not null) break;
            pilot.BeforeFrame(engine, probe, SimRunner.FRAME_SECONDS);
            engine.Step(SimRunner.FRAME_SECONDS);
        }
        Assert.NotNull(probe.Outcome);
        // The card comes in after the last explosion has been seen; its buttons take clicks once it is in.
        var ui = engine.FindObjectOfType<UIController>()!;
        // Steps without the pilot for at most 300 more frames, until either card is ready.
        for (int i = 0; i < 60 * 5 && !(ui._winCard!.IsReady || ui._loseCard!.IsReady); i++) engine.Step(SimRunner.FRAME_SECONDS);
        var watch = Shown(engine, "WatchReplayButton");
        Assert.Equal((true, false), (watch.ActiveInHierarchy, Shown(engine, "ReplayMark").ActiveInHierarchy));
        Assert.Equal("Watch replay", watch.GetComponentInChildren<UiText>()!.Text);

        var at = watch.GetComponent<UiRect>()!.ScreenRect.Center;
        // Press and release each get a frame of their own, so that the engine sees the pointer go
        // down and then up over the button.
        engine.Input.SetPointer(at, true);
        engine.Step(SimRunner.FRAME_SECONDS);
        engine.Input.SetPointer(at, false);
        engine.Step(SimRunner.FRAME_SECONDS);
        Assert.True(engine.WatchReplayRequested);

        // Finished only after the click, so that the click is part of what is replayed.
        Assert.NotNull(recorder!.Finish());
        var play = ReplayPlayback.Start(ReplayReader.ReadFile(file), file, echoLogToStderr: false);
        while (play.StepFrame()) { }
        Assert.Null(play.FirstDifference);
        Assert.Equal((false, true), (Shown(play.Engine, "WatchReplayButton").ActiveInHierarchy, Shown(play.Engine, "ReplayMark").ActiveInHierarchy));
        // The click in the recording asks the replay's engine for nothing.
        Assert.False(play.Engine.WatchReplayRequested);
    }

    /// <summary>The one object of that name on the end card on show.</summary>
    private static SceneObject Shown(Engine engine, string name)
    {
        var ui = engine.FindObjectOfType<UIController>(includeInactive: true)!;
        // Falls back to the losing screen whenever the winning one is not active, so it is meant
        // for use once a card is up.
        var screen = ui._winScreen!.ActiveInHierarchy ? ui._winScreen : ui._loseScreen!;
        return Find(screen, name) ?? throw new Xunit.Sdk.XunitException($"no {name} on the end card");
    }

    /// <summary>
    /// Searches depth first and returns the first match, or null; the parent's own name is not
    /// tested. Hidden children are visited too, which lets the test find a mark that is there but
    /// inactive.
    /// </summary>
    private static SceneObject? Find(SceneObject parent, string name)
    {
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i).SceneObject;
            if (child.Name == name) return child;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }

    [Fact]
    public void Recording_allocates_nothing_per_frame_once_a_level_is_under_way()
    {
        using var dir = new TempDir();
        const int Windows = 4, WindowFrames = 300;
        // Starts a new engine with the same level and seed each time, and returns the bytes
        // allocated on this thread in each of four windows of 300 frames.
        long[] Allocated(bool record)
        {
            var options = ReplayRuns.Start(dir, "4", seed: 5) with
            {
                BeforeFirstScene = record ? g => ReplayRecorder.IntoFile(g, dir.File("alloc.replay")) : null,
            };
            var engine = GameBoot.Start(options);
            var probe = new SceneProbe();
            var pilot = new Autopilot(null);
            void Run(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    probe.Refresh(engine);
                    pilot.BeforeFrame(engine, probe, SimRunner.FRAME_SECONDS);
                    engine.Step(SimRunner.FRAME_SECONDS);
                }
            }
            // Ten seconds go by unmeasured, so that the start of the level stays out of the
            // figures.
            Run(600);
            var windows = new long[Windows];
            for (int w = 0; w < Windows; w++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Run(WindowFrames);
                windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return windows;
        }
        // The first run of each kind pays for what the runtime sets up once. Every run plays the same frames, so each
        // stretch of frames costs the least any run saw there: now and then the runtime allocates a
        // few kilobytes on a thread of its own accord, and it seldom does so twice in one place.
        static long Least(long[] a, long[] b) => a.Zip(b, Math.Min).Sum();
        // Results dropped on purpose: these two runs only warm up both paths.
        Allocated(record: false);
        Allocated(record: true);
        // Takes the lower figure window by window, not the lower total. Runs of 0, 4096, 0, 0 and
        // 0, 0, 0, 8192 give 0, where the lower total would still be 4096.
        long plain = Least(Allocated(record: false), Allocated(record: false));
        // The 1024 bytes allowed over 1200 frames come to less than one byte a frame, so even one
        // small object per frame would go over.
        long recording = Least(Allocated(record: true), Allocated(record: true));
        // The same frames either way; the recorder's own share is what is left over.
        Assert.True(recording - plain <= 1024, $"recording allocated {recording - plain} bytes more over 1200 frames ({plain} without)");
    }
}
