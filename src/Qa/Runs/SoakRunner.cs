using System.Globalization;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.RunSummary;
using Swarmhold.Game.SceneBuilding;
using Swarmhold.Qa.ScriptedPlayers;

namespace Swarmhold.Qa.Runs;

public sealed class SoakOptions
{
    public float Minutes { get; init; } = 10f;
    public int Seeds { get; init; } = 8;
    /// <summary>Build indices or level names; none means every level of the build list.</summary>
    public IReadOnlyList<string>? Levels { get; init; }
    public bool Json { get; init; }
    public int Threads { get; init; } = Environment.ProcessorCount;
    public string? ContentDir { get; init; }
    /// <summary>Holds one folder per run, kept afterwards; none: a temporary folder, removed at the end.</summary>
    public string? DataDir { get; init; }
}

/// <summary>One long run: a level, a seed, a driver, and how it went.</summary>
public sealed class SoakResult
{
    public required string Level { get; init; }
    public required int Seed { get; init; }
    public required string Driver { get; init; }
    public long Frames { get; set; }
    public int LevelsEnded { get; set; }
    /// <summary>Covers, focus losses, resizes and minimisings the random walk put the game through.</summary>
    public int Disturbances { get; set; }
    public string? Breach { get; set; }
    public double WallSeconds { get; set; }
    /// <summary>Where the run ended: scene, armies and mobs, for comparing runs.</summary>
    public string? Summary { get; set; }
}

/// <summary>
/// Plays every chosen level with every seed for a long stretch of game time, once with the
/// autopilot and once with a random-walk joystick, checking the invariants after every frame.
/// Each run has an engine of its own, so runs spread over the cores.
/// </summary>
public static class SoakRunner
{
    public const string AUTOPILOT = "autopilot";
    public const string RANDOM_WALK = "random-walk";
    public const int EXIT_BREACH = 1;

    public static int Run(SoakOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (!float.IsFinite(options.Minutes) || options.Minutes <= 0f || options.Minutes * 60f > SimRunner.MAX_SECONDS)
        {
            stderr.WriteLine($"--minutes must be above 0 and at most {SimRunner.MAX_SECONDS / 60f:0} (got {options.Minutes})");
            return SimRunner.EXIT_BAD_ARGUMENTS;
        }
        if (Plan(options.Seeds, options.Levels, options.ContentDir, stderr, out int refused) is not { } levels) return refused;

        var jobs = new List<SoakResult>();
        foreach (var level in levels)
            for (int seed = 1; seed <= options.Seeds; seed++)
                foreach (var driver in new[] { AUTOPILOT, RANDOM_WALK })
                    jobs.Add(new SoakResult { Level = level, Seed = seed, Driver = driver });

        if (RunDataFolder.ScratchOrSay(options.DataDir, "soak", stderr) is not { } data) return SimRunner.EXIT_FAILED;

        var clock = Stopwatch.StartNew();
        var progress = new RunProgress("soak", jobs.Count, stderr);
        using (data)
        {
            var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Threads) };
            Parallel.For(0, jobs.Count, parallel, i =>
            {
                var job = jobs[i];
                RunOne(job, options.Minutes * 60f, options.ContentDir, data.Sub($"level{job.Level}-seed{job.Seed}-{job.Driver}"), OwnPassThreads(options.Threads));
                progress.Done(i, $"level {job.Level} seed {job.Seed} {job.Driver}: {(job.Breach is null ? "ok" : "BREACH")}");
            });
        }
        clock.Stop();

        int breaches = 0;
        long frames = 0;
        foreach (var j in jobs)
        {
            frames += j.Frames;
            if (j.Breach is not null) breaches++;
        }
        stdout.WriteLine(options.Json
            ? ToJson(levels.Count, options, jobs, frames, breaches, clock.Elapsed.TotalSeconds)
            : ToText(levels.Count, options, jobs, frames, breaches, clock.Elapsed.TotalSeconds));
        return breaches == 0 ? SimRunner.EXIT_OK : EXIT_BREACH;
    }

    /// <summary>Runs one level with one seed and one driver; the result notes frames and the first breach.</summary>
    /// <summary>
    /// Runs side by side already fill the cores: each engine then keeps its passes on its own
    /// thread (the same results, without threads fighting over cores). One run at a time splits them.
    /// </summary>
    public static int OwnPassThreads(int runsAtOnce) => runsAtOnce > 1 ? 1 : 0;

    public static void RunOne(SoakResult job, float seconds, string? contentDir, string? dataDir, int passThreads = 0)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            using var engine = GameBoot.Start(new GameStartOptions
            {
                Seed = job.Seed,
                Level = job.Level,
                DataDir = dataDir,
                EchoLogToStderr = false,
                ContentDir = contentDir,
                PassThreads = passThreads,
            });
            var probe = new SceneProbe();
            var autopilot = new Autopilot("restart") { Steers = job.Driver == AUTOPILOT, Repeats = true };
            var walk = job.Driver == RANDOM_WALK ? new RandomWalk(unchecked(job.Seed * 7919 + 17)) : null;
            var checker = new InvariantChecker();
            long maxFrames = (long)MathF.Ceiling(seconds / SimRunner.FRAME_SECONDS - 1e-3f);
            bool ended = false;
            long frames = 0;
            while (frames < maxFrames)
            {
                probe.Refresh(engine);
                bool over = probe.Outcome is not null;
                if (over && !ended) job.LevelsEnded++;
                ended = over;
                autopilot.BeforeFrame(engine, probe, SimRunner.FRAME_SECONDS);
                walk?.BeforeFrame(engine, probe, SimRunner.FRAME_SECONDS);
                engine.Step(SimRunner.FRAME_SECONDS);
                frames++;
                checker.Check(engine, probe);
                if (checker.Breach is not null) break;
            }
            job.Frames = frames;
            job.Breach = checker.Breach;
            job.Disturbances = walk?.Disturbances ?? 0;
            probe.Refresh(engine);
            job.Summary = SimSummary.ToText(engine, probe, (int)frames, 0);
        }
        catch (Exception e)
        {
            job.Breach = $"the run threw {e.GetType().Name}: {e.Message}";
        }
        finally
        {
            job.WallSeconds = clock.Elapsed.TotalSeconds;
        }
    }

    /// <summary>
    /// The build indices a batch of runs plays, checked before any run starts; none when the seed
    /// count or a level is refused, with the reason on stderr and the exit code to give.
    /// </summary>
    internal static List<string>? Plan(int seeds, IReadOnlyList<string>? named, string? contentDir, TextWriter stderr, out int exitCode)
    {
        exitCode = SimRunner.EXIT_BAD_ARGUMENTS;
        if (seeds < 1 || seeds > 1000)
        {
            stderr.WriteLine($"--seeds must be 1 to 1000 (got {seeds})");
            return null;
        }
        try
        {
            var levels = ResolveLevels(new SoakOptions { Levels = named ?? [], ContentDir = contentDir });
            exitCode = SimRunner.EXIT_OK;
            return levels;
        }
        catch (LevelFileException e)
        {
            stderr.WriteLine(e.Message);
            exitCode = SimRunner.EXIT_BAD_LEVEL;
        }
        catch (ArgumentException e)
        {
            stderr.WriteLine(e.Message);
        }
        return null;
    }

    /// <summary>Build indices of the chosen levels, every level when none is named; an unknown one is an ArgumentException.</summary>
    public static List<string> ResolveLevels(SoakOptions options)
    {
        var content = GameContent.Load(options.ContentDir);
        var levels = SceneList.ReadLevels(content, BuildListFile.Read(content.Folder));
        var result = new List<string>();
        if (options.Levels is { Count: > 0 } named)
        {
            foreach (var name in named)
                result.Add(LevelChoice.Find(levels, name, "--levels").ToString(System.Globalization.CultureInfo.InvariantCulture));
            return result;
        }
        for (int i = 0; i < levels.Count; i++) result.Add((SceneList.FIRST_LEVEL_INDEX + i).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return result;
    }

    private static string ToText(int levels, SoakOptions o, List<SoakResult> jobs, long frames, int breaches, double wall)
    {
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"soak: {levels} levels x {o.Seeds} seeds x {o.Minutes:0.##} min x 2 drivers ({AUTOPILOT}, {RANDOM_WALK}) = {jobs.Count} runs");
        sb.AppendLine(CultureInfo.InvariantCulture, $"frames run {frames:N0} ({frames * SimRunner.FRAME_SECONDS / 3600.0:0.0} h of game time), breaches {breaches}, wall time {wall:0.0} s on {Math.Max(1, o.Threads)} threads");
        foreach (var j in jobs)
            if (j.Breach is not null)
                sb.AppendLine(CultureInfo.InvariantCulture, $"  level {j.Level} seed {j.Seed} {j.Driver}: {j.Breach}");
        return sb.ToString().TrimEnd();
    }

    private static string ToJson(int levels, SoakOptions o, List<SoakResult> jobs, long frames, int breaches, double wall)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("levels", levels);
            w.WriteNumber("seeds", o.Seeds);
            w.WriteNumber("minutes", o.Minutes);
            w.WriteNumber("runs", jobs.Count);
            w.WriteNumber("frames", frames);
            w.WriteNumber("game_hours", Math.Round(frames * SimRunner.FRAME_SECONDS / 3600.0, 2));
            w.WriteNumber("breaches", breaches);
            w.WriteNumber("wall_seconds", Math.Round(wall, 1));
            w.WriteNumber("threads", Math.Max(1, o.Threads));
            w.WriteStartArray("runs_detail");
            foreach (var j in jobs)
            {
                w.WriteStartObject();
                w.WriteString("level", j.Level);
                w.WriteNumber("seed", j.Seed);
                w.WriteString("driver", j.Driver);
                w.WriteNumber("frames", j.Frames);
                w.WriteNumber("levels_ended", j.LevelsEnded);
                w.WriteNumber("disturbances", j.Disturbances);
                w.WriteNumber("wall_seconds", Math.Round(j.WallSeconds, 2));
                if (j.Breach is { } b) w.WriteString("breach", b);
                else w.WriteNull("breach");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
