/*
 * Boots the game into its lobby and steps it at 60 frames a second to check the AI match played
 * behind it: it runs, reports nothing, logs no error and gives way to the first level when Play is
 * pressed. Further tests drive SimRunner from the start, check which level AttractSceneBuilder
 * chooses to show, and follow an OrbitCamera for 600 frames. The lobby and SimRunner tests hand
 * the game the temporary folder in _data, and Dispose deletes it after each test case.
 */
using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Boot;
using Swarmhold.Game.Attract;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.SceneBuilding;
using Swarmhold.Qa.ScriptedPlayers;
using Swarmhold.Qa.Runs;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Tests.Support;
using System.Numerics;
using System.Text.Json;

namespace Swarmhold.Tests.Game.Content;

/// <summary>The live match behind the lobby: AI only, no reports, and the lobby still works over it.</summary>
public sealed class AttractViewTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "swarmhold-attract-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never touch the disk leave no folder behind, so a missing one is no failure.
        try { Directory.Delete(_data, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private Engine OpenLobby()
    {
        var engine = GameBoot.Start(new GameStartOptions { Seed = 4, FromStart = true, DataDir = _data, EchoLogToStderr = false });
        // Steps until the lobby is active, ten frames at most; the assert below catches a start
        // that never gets there.
        for (int i = 0; i < 10 && engine.Scenes.ActiveSceneName != SceneLoader.LOBBY_SCENE; i++) engine.Step(Frame);
        Assert.Equal(SceneLoader.LOBBY_SCENE, engine.Scenes.ActiveSceneName);
        return engine;
    }

    private static void Run(Engine engine, float seconds)
    {
        // Rounding guards against a float quotient just under a whole number, which a plain cast
        // would cut by one frame: 40 s must give 2400.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) engine.Step(Frame);
    }

    [Fact]
    public void The_lobby_plays_an_ai_match_that_reports_nothing_and_logs_no_error()
    {
        var engine = OpenLobby();
        Run(engine, 40f);
        // Losing focus in a level reports the level as left; the lobby is no level.
        engine.SetFocus(false);
        engine.Step(Frame);
        engine.SetFocus(true);
        Run(engine, 1f);

        // Inactive objects are searched too, so a leader switched off during the match still
        // counts, and a hidden player or HUD would still be found.
        var leaders = engine.FindObjectsOfType<Character>(includeInactive: true);
        Assert.True(leaders.Count >= AttractSceneBuilder.LIVELY_TEAM_COUNT, $"{leaders.Count} leaders");
        Assert.All(leaders, c => Assert.Equal(Character.CharacterType.Enemy, c.GetCharacterType()));
        Assert.Null(engine.FindWithTag(Startrup.PLAYER_TAG));
        Assert.Null(engine.FindObjectOfType<LevelEvents>(includeInactive: true));
        Assert.Null(engine.FindObjectOfType<UIController>(includeInactive: true));
        // The match runs: armies were raised from the crowd.
        int warriors = 0;
        foreach (var c in leaders) warriors += c.GetCurrentWarriorsAmount();
        Assert.True(warriors > 0, "no leader raised an army in 40 s");
        Assert.Equal(engine.FindObjectsOfType<Base>().Count, engine.FindObjectOfType<BasesController>()!._allBases.Count);

        engine.Analytics.Flush();
        Assert.Empty(engine.Analytics.Sent);
        Assert.Equal(0, engine.Log.Errors);
        Assert.Equal(0, engine.Log.Warnings);
        Assert.True(engine.Sound.WorldMuted);
    }

    [Fact]
    public void Play_over_the_live_match_opens_the_first_level_with_one_level_start()
    {
        var engine = OpenLobby();
        Run(engine, 3f);
        var play = engine.FindObjectByName("PlayButton")!.GetComponent<UiRect>()!;
        // A click is a press in one frame and a release in the next; the loop's first step handles
        // the release, and the level gets up to 300 frames, 5 s, to open.
        engine.Input.SetPointer(play.ScreenRect.Center, true);
        engine.Step(Frame);
        engine.Input.SetPointer(play.ScreenRect.Center, false);
        for (int i = 0; i < 300 && engine.Scenes.ActiveSceneIndex != SceneList.FIRST_LEVEL_INDEX; i++) engine.Step(Frame);
        Assert.Equal(SceneList.FIRST_LEVEL_INDEX, engine.Scenes.ActiveSceneIndex);
        Run(engine, 2f);

        engine.Analytics.Flush();
        var names = new List<string>();
        foreach (var (name, _) in engine.Analytics.Sent) names.Add(name);
        Assert.Equal(["level_start"], names);
        Assert.Equal(0, engine.Log.Errors);
        Assert.Null(engine.FindObjectOfType<AttractComposition>(includeInactive: true));
        // The level's own battle is heard again.
        Assert.False(engine.Sound.WorldMuted);
    }

    /// <summary>
    /// With the autopilot the run leaves the lobby for the level at build index 2 and reports one
    /// start; without it the run stays in the lobby, index 1, and reports none.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 1)]
    [InlineData(false, 1, 0)]
    public void A_run_from_the_start_reports_the_level_it_plays_not_the_lobby_s_match(bool autopilot, int buildIndex, int levelStarts)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SimRunner.Run(new SimOptions
        {
            Start = new GameStartOptions { Seed = 2, FromStart = true, DataDir = _data, EchoLogToStderr = false },
            Seconds = 60f,
            Autopilot = autopilot,
            Json = true,
        }, stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        using var doc = JsonDocument.Parse(stdout.ToString());
        var root = doc.RootElement;
        Assert.Equal(buildIndex, root.GetProperty("build_index").GetInt32());
        Assert.Equal(0, root.GetProperty("log").GetProperty("errors").GetInt32());
        if (!autopilot)
        {
            // The lobby's match has leaders, yet the summary must not count them as a level's
            // teams or warriors.
            Assert.Equal(0, root.GetProperty("teams").GetArrayLength());
            Assert.Equal(0, root.GetProperty("warriors").GetInt32());
        }
        var file = Path.Combine(_data, "analytics.jsonl");
        var events = File.Exists(file) ? File.ReadAllText(file) : "";
        // Splitting on the marker gives one piece more than there are events: no event gives 1
        // piece, one event gives 2.
        Assert.Equal(levelStarts, events.Split("\"event\":\"level_start\"").Length - 1);
        // Nothing at all from the lobby itself.
        if (!autopilot) Assert.Equal("", events);
    }

    /// <summary>
    /// Build index 2 is the first level, so the list position is the index minus 2. With { 2, 3, 5
    /// } and index 2, two teams are too few, so the first level with enough, the one with three, is
    /// shown; with index 4 the five-team level itself is shown. Where no level is lively the first
    /// readable one is taken, as in { 0, 2 }.
    /// </summary>
    public static TheoryData<int[], int, int> Choices => new()
    {
        // teams per level (0: a broken file), build index Play opens, level shown (-1: none)
        { new[] { 4, 2 }, 2, 0 },
        { new[] { 2, 3, 5 }, 2, 1 },
        { new[] { 2, 3, 5 }, 4, 2 },
        { new[] { 2, 0, 2 }, 3, 0 },
        { new[] { 0, 2 }, 2, 1 },
        { new[] { 0, 0 }, 2, -1 },
        { new[] { 2, 2 }, 9, 0 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_view_shows_the_level_play_opens_when_it_is_lively_else_the_first_lively_one(int[] teams, int playIndex, int expected)
    {
        var levels = new List<LevelEntry>();
        for (int i = 0; i < teams.Length; i++)
        {
            Level? level = teams[i] > 0
                ? new Level { Name = $"L{i}", Teams = [.. Enumerable.Range(0, teams[i]).Select(t => new Team { TeamId = t })] }
                : null;
            levels.Add(new LevelEntry($"l{i}.json", $"l{i}.json", level, level is null ? "broken" : null));
        }

        var shown = AttractSceneBuilder.Choose(levels, playIndex);

        Assert.Equal(expected < 0 ? null : levels[expected].Level, shown);
    }
}

public sealed class OrbitCameraTests
{
    [Theory]
    [InlineData(0f, 0f, 40f, 26f, 3f)]
    [InlineData(12f, -7f, 30f, 18f, 5f)]
    public void The_camera_circles_slowly_and_keeps_the_centre_in_the_middle_of_the_view(float x, float z, float radius, float height, float degreesPerSecond)
    {
        using var host = new TestHost();
        var engine = host.Engine;
        var centre = new Vector3(x, 0f, z);
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        var orbit = cameraObject.AddComponent<OrbitCamera>();
        orbit._centre = centre;
        orbit._radius = radius;
        orbit._height = height;
        orbit._degreesPerSecond = degreesPerSecond;

        // The first frame puts the camera on its circle, so the start angle is read only after it.
        host.RunFrames(1);
        var start = Ground(cameraObject.Transform.Position - centre);
        float travelled = 0f, maxStep = 0f;
        var previous = start;
        for (int i = 0; i < 600; i++)
        {
            host.RunFrames(1);
            var p = cameraObject.Transform.Position;
            Assert.Equal(height, p.Y, 3);
            var flat = Ground(p - centre);
            Assert.Equal(radius, flat.Length(), 2);
            float step = Angle(previous, flat);
            maxStep = MathF.Max(maxStep, step);
            travelled += step;
            previous = flat;

            var screen = camera.WorldToScreenPoint(centre);
            Assert.True(screen.Z > 0f);
            Assert.InRange(screen.X, engine.ScreenSize.X / 2f - 1f, engine.ScreenSize.X / 2f + 1f);
            Assert.InRange(screen.Y, engine.ScreenSize.Y / 2f - 1f, engine.ScreenSize.Y / 2f + 1f);
        }

        // Ten seconds at the set rate, never a jump.
        Assert.True(MathF.Abs(travelled - degreesPerSecond * 10f) < 0.1f, $"turned {travelled}° in 10 s");
        // At 3 and 5 degrees a second the turn per frame is 30 / 600 = 0.05 and 50 / 600 = 0.083
        // degrees, well under this limit.
        Assert.True(maxStep < 0.2f, $"turned {maxStep}° in one frame");
    }

    private static Vector2 Ground(Vector3 v) => new(v.X, v.Z);

    private static float Angle(Vector2 a, Vector2 b)
    {
        // Atan2 keeps its precision for the tiny turns of one frame, where an arc cosine does not.
        float cross = a.X * b.Y - a.Y * b.X;
        // The lengths of a and b cancel in the ratio, so they need not be normalised. Only the
        // size of the turn is kept, not its direction: (1, 0) to (0, 1) gives atan2(1, 0), 90
        // degrees.
        return MathF.Abs(MathF.Atan2(cross, Vector2.Dot(a, b))) * 180f / MathF.PI;
    }
}
