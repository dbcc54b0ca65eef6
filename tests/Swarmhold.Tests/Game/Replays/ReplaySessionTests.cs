using System.Text.Json;
using Swarmhold.Game.Boot;
using Swarmhold.Game.RunSummary;
using Swarmhold.Qa.ScriptedPlayers;
using Swarmhold.Qa.Runs;
using Swarmhold.Game.Replays;

namespace Swarmhold.Tests.Game.Replays;

/// <summary>
/// A session as a window plays one: loading scene, lobby, the first level won, Next, the second
/// level with a pause in it, every frame with a delta of its own. Each level went to its own file.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    private static readonly float[] Deltas = [1 / 60f, 1 / 45f, 1 / 144f, 0.05f, 1 / 60f, 1 / 30f, 0.021f];

    public ReplaySession()
    {
        Replays = Path.Combine(Dir.Path, "replays");
        ReplayRecorder? recorder = null;
        var engine = GameBoot.Start(new GameStartOptions
        {
            Seed = 11,
            FromStart = true,
            DataDir = Data,
            EchoLogToStderr = false,
            BeforeFirstScene = g => recorder = ReplayRecorder.IntoFolder(g, Replays),
        });
        var probe = new SceneProbe();
        var pilot = new Autopilot("next");
        int second = 0;
        for (int i = 0; i < 60 * 600 && second < 1500; i++)
        {
            // Now and then a frame that took far too long, as when a window is dragged.
            float dt = i % 997 == 500 ? 0.8f : Deltas[i % Deltas.Length];
            probe.Refresh(engine);
            pilot.BeforeFrame(engine, probe, dt);
            if (probe.IsLevel && engine.Scenes.ActiveSceneIndex == 3)
            {
                second++;
                if (second is 400 or 460) engine.Input.PressKey(Key.P);
            }
            engine.Step(dt);
        }
        Assert.Equal(1500, second);
        LiveSummary = recorder!.Finish()!;
        Files = Directory.GetFiles(Replays).Order(StringComparer.Ordinal).ToArray();
        engine.Analytics.Flush();
    }

    internal TempDir Dir { get; } = new();
    public string Data => Dir.File("data");
    public string Replays { get; }
    public string[] Files { get; }
    public string LiveSummary { get; }

    public void Dispose() => Dir.Dispose();
}

public sealed class ReplaySessionTests(ReplaySession session) : IClassFixture<ReplaySession>
{
    [Fact]
    public void Each_level_of_a_session_replays_from_a_fresh_engine_with_the_clock_generator_and_keys_it_began_with()
    {
        Assert.Equal(2, session.Files.Length);
        foreach (var file in session.Files)
        {
            var (code, _, err) = ReplayRuns.Replay(file);
            Assert.True(code == 0, $"{Path.GetFileName(file)}: {err}");
        }
        var second = ReplayReader.ReadFile(session.Files[1]);
        Assert.Equal("3", second.Level);
        // The first level and the screens before it took their time: the clock does not start again.
        Assert.True(second.Clock!.Value.Time > 20, $"the second level began well into the session's time (at {second.Clock!.Value.Time} s)");
        Assert.Contains(second.Prefs, p => p.Key == "LEVELS_COUNTER" && p.Value == 1);
        // The pause, the stall and the frames of their own sizes are in the file.
        var text = File.ReadAllText(session.Files[1]);
        Assert.Contains("keys=p", text);
        Assert.Contains("dt=0.33333334", text);
    }

    [Fact]
    public void A_replay_stays_on_its_level_and_leaves_progress_and_analytics_alone()
    {
        // The first level's recording ends on the press of Next, which counts a level and saves where to go on.
        var prefs = Path.Combine(session.Data, Preferences.FileName);
        var analytics = Path.Combine(session.Data, AnalyticsClient.FileName);
        var before = (File.ReadAllText(prefs), File.ReadAllText(analytics));

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SimRunner.Run(new SimOptions
        {
            Replay = session.Files[0],
            Json = true,
            Start = new GameStartOptions { DataDir = session.Data, EchoLogToStderr = false },
        }, stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        using var doc = JsonDocument.Parse(stdout.ToString());
        Assert.Equal(2, doc.RootElement.GetProperty("build_index").GetInt32());
        Assert.Equal("win", doc.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(before, (File.ReadAllText(prefs), File.ReadAllText(analytics)));
        Assert.Single(Directory.GetFiles(session.Data, "*.json"));
    }
}
