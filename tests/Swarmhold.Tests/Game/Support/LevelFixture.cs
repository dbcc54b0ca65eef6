using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Boot;
using Swarmhold.Game.Crowd;

namespace Swarmhold.Tests.Support;

/// <summary>
/// A whole level scene built the way the game builds it (from a level file, a small level written
/// in the test, or a build-list index), stepped headless at a fixed 1/60 s.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly string _dataDir;
    private readonly string? _tempLevel;

    private LevelFixture(GameStartOptions options, string dataDir, string? tempLevel)
    {
        _dataDir = dataDir;
        _tempLevel = tempLevel;
        Engine = GameBoot.Start(options, out var content);
        Content = content;
    }

    public Engine Engine { get; }
    public GameContent Content { get; }

    /// <summary>A level of the build list by build index (2 …) or name.</summary>
    public static LevelFixture FromBuildList(string level, int seed = 1, int passThreads = 0) => Create(seed, o => new GameStartOptions
    {
        Seed = seed,
        Level = level,
        DataDir = o,
        EchoLogToStderr = false,
        PassThreads = passThreads,
    });

    public static LevelFixture FromFile(string path, int seed = 1) => Create(seed, o => new GameStartOptions
    {
        Seed = seed,
        LevelFile = path,
        DataDir = o,
        EchoLogToStderr = false,
    });

    /// <summary>A level written in the test; it is built at build index 2, after the loading scene and the lobby.</summary>
    public static LevelFixture FromJson(string json, int seed = 1)
    {
        var path = Path.Combine(Path.GetTempPath(), "swarmhold-level-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            var dataDir = NewDataDir();
            return new LevelFixture(new GameStartOptions { Seed = seed, LevelFile = path, DataDir = dataDir, EchoLogToStderr = false },
                dataDir, path);
        }
        catch
        {
            File.Delete(path);
            throw;
        }
    }

    /// <summary>A small two-team level: the player at the south edge, one enemy at the north, a field of mobs between.</summary>
    public static string SmallLevelJson(int mobs = 40, string extraTeams = "") => $$"""
        {
          "name": "Fixture",
          "ground": { "size": [40, 40] },
          "teams": [
            { "team_id": 0, "type": "Player", "leader": [0, -12], "base": [0, -15] },
            { "team_id": 1, "type": "Enemy", "leader": [0, 12], "base": [0, 15] }{{extraTeams}}
          ],
          "mobs": [ { "center": [0, 0], "radius": 8, "count": {{mobs}} } ]
        }
        """;

    /// <summary>A two-team level whose enemy base falls to the first shots, so the end screen comes quickly.</summary>
    public static string QuickWinLevelJson() => SmallLevelJson().Replace(
        "\"leader\": [0, 12], \"base\": [0, 15] }",
        "\"leader\": [16, 16], \"base\": [0, 15], \"tuning\": { \"base_hp\": 1, \"amount_to_chase_enemy_base\": 200 } }")
        .Replace("\"leader\": [0, -12], \"base\": [0, -15] }", "\"leader\": [0, 2], \"base\": [0, -15], \"tuning\": { \"start_pushing_radius\": 20 } }");

    private static LevelFixture Create(int seed, Func<string, GameStartOptions> options)
    {
        var dataDir = NewDataDir();
        return new LevelFixture(options(dataDir), dataDir, null);
    }

    private static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "swarmhold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    // ------------------------------------------------------------------ stepping

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameSeconds);
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    public int RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        int maxFrames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Engine.Step(FrameSeconds);
        }
        if (condition()) return maxFrames;
        throw new Xunit.Sdk.XunitException($"Condition never held within {maxSeconds} s: {what}");
    }

    /// <summary>Steers the player's leader as the joystick would.</summary>
    public void Steer(float horizontal, float vertical)
    {
        Engine.Input.SetVirtualAxis(InputState.Horizontal, horizontal);
        Engine.Input.SetVirtualAxis(InputState.Vertical, vertical);
    }

    // ------------------------------------------------------------------ queries

    public Character Player => Engine.FindWithTag("Player")?.GetComponent<Character>()
                               ?? Engine.FindObjectsOfType<Character>(true).Find(c => c.GetCharacterType() == Character.CharacterType.Player)!;

    public List<Character> Characters => Engine.FindObjectsOfType<Character>(includeInactive: true);
    public List<Base> Bases => Engine.FindObjectsOfType<Base>(includeInactive: true);
    public List<Mob> Mobs => Engine.FindObjectsOfType<Mob>(includeInactive: true);
    public List<WarriorMob> Warriors => Engine.FindObjectsOfType<WarriorMob>();

    /// <summary>Errors in the engine log so far, as one text for an assertion message.</summary>
    public string LogErrors
    {
        get
        {
            var lines = new List<string>();
            foreach (var (level, text) in Engine.Log.Recent)
                if (level == LogLevel.Error) lines.Add(text);
            return string.Join("\n", lines);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (_tempLevel is not null) File.Delete(_tempLevel);
    }
}
