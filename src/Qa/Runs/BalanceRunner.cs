using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Swarmhold.Game.Boot;
using Swarmhold.Game.RunSummary;
using Swarmhold.Qa.ScriptedPlayers;

namespace Swarmhold.Qa.Runs;

public sealed class BalanceOptions
{
    public int Seeds { get; init; } = 16;
    /// <summary>Build indices or level names; none means every level of the build list.</summary>
    public IReadOnlyList<string>? Levels { get; init; }
    public bool Json { get; init; }
    public int Threads { get; init; } = Environment.ProcessorCount;
    public string? ContentDir { get; init; }
    /// <summary>Where each run keeps its files, a folder per run; none: a temporary folder removed afterwards.</summary>
    public string? DataDir { get; init; }
    /// <summary>Game time a run has to win its level; past it the run counts as not won.</summary>
    public float LimitSeconds { get; init; } = BalanceRunner.TIME_LIMIT_SECONDS;
}

/// <summary>One level played from its start by one scripted player with one seed.</summary>
public sealed class BalanceRun
{
    public required string Level { get; init; }
    public required int Seed { get; init; }
    public required string Pilot { get; init; }
    public string? SceneName { get; set; }
    /// <summary>"win", "lose", or none when the time ran out first.</summary>
    public string? Outcome { get; set; }
    public float GameSeconds { get; set; }
    public string? Error { get; set; }
    /// <summary>How long the run took on its core, once the batch has counted it as finished.</summary>
    public double? WallSeconds { get; set; }
}

/// <summary>How one scripted player did on one level over all seeds.</summary>
public sealed record BalanceTally(int Runs, int Wins, int Losses, float? MedianWinSeconds)
{
    public double WinRate => Runs == 0 ? 0 : (double)Wins / Runs;
}

public sealed record BalanceRow(string Level, string Name, BalanceTally Novice, BalanceTally Expert);

/// <summary>
/// Measures the difficulty curve: every level of the build list played to its end by the novice
/// and by the expert scripted player over a range of seeds, each run with an engine of its own so
/// that runs spread over the cores. A run not won within the time limit counts as not won.
/// </summary>
public static class BalanceRunner
{
    public const float TIME_LIMIT_SECONDS = 600f;
    public const int EXIT_RUN_FAILED = 1;

    private static readonly string[] PilotOrder = [Pilots.NOVICE, Pilots.EXPERT];

    public static int Run(BalanceOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (SoakRunner.Plan(options.Seeds, options.Levels, options.ContentDir, stderr, out int refused) is not { } levels) return refused;

        var runs = new List<BalanceRun>();
        foreach (var level in levels)
            for (int seed = 1; seed <= options.Seeds; seed++)
                foreach (var pilot in PilotOrder)
                    runs.Add(new BalanceRun { Level = level, Seed = seed, Pilot = pilot });

        if (RunDataFolder.ScratchOrSay(options.DataDir, "balance", stderr) is not { } data) return SimRunner.EXIT_FAILED;

        var progress = new Progress(runs, stderr);
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Threads) };
        using (data)
        {
            // One run at a time per thread, in list order, so the levels finish one after another.
            Parallel.ForEach(Partitioner.Create(runs, EnumerablePartitionerOptions.NoBuffering), parallel, run =>
            {
                var clock = Stopwatch.StartNew();
                RunOne(run, options.LimitSeconds, options.ContentDir, data.Sub($"level{run.Level}-seed{run.Seed}-{run.Pilot}"), SoakRunner.OwnPassThreads(options.Threads));
                progress.Done(run, clock.Elapsed.TotalSeconds);
            });
        }

        var rows = Tally(levels, runs);
        stdout.WriteLine(options.Json ? ToJson(options, rows, runs) : ToText(options, rows, runs));
        return runs.Exists(r => r.Error is not null) ? EXIT_RUN_FAILED : SimRunner.EXIT_OK;
    }

    /// <summary>Plays one level from its start until it ends or the time limit passes.</summary>
    public static void RunOne(BalanceRun run, float limitSeconds, string? contentDir, string? dataDir, int passThreads = 0)
    {
        try
        {
            using var engine = GameBoot.Start(new GameStartOptions
            {
                Seed = run.Seed,
                Level = run.Level,
                DataDir = dataDir,
                EchoLogToStderr = false,
                ContentDir = contentDir,
                PassThreads = passThreads,
            });
            run.SceneName = engine.Scenes.ActiveSceneName;
            var probe = new SceneProbe();
            var pilot = new Autopilot(null, Pilots.Create(run.Pilot, run.Seed));
            long maxFrames = (long)MathF.Ceiling(limitSeconds / SimRunner.FRAME_SECONDS - 1e-3f);
            long frames = 0;
            while (frames < maxFrames)
            {
                probe.Refresh(engine);
                if (probe.Outcome is { } outcome)
                {
                    run.Outcome = outcome;
                    break;
                }
                pilot.BeforeFrame(engine, probe, SimRunner.FRAME_SECONDS);
                engine.Step(SimRunner.FRAME_SECONDS);
                frames++;
            }
            if (run.Outcome is null)
            {
                probe.Refresh(engine);
                run.Outcome = probe.Outcome;
            }
            run.GameSeconds = frames * SimRunner.FRAME_SECONDS;
        }
        catch (Exception e)
        {
            run.Error = $"the run threw {e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>The runs counted per level, in the order of <paramref name="levels"/>.</summary>
    public static List<BalanceRow> Tally(IReadOnlyList<string> levels, IReadOnlyList<BalanceRun> runs)
    {
        var rows = new List<BalanceRow>(levels.Count);
        foreach (var level in levels)
        {
            string name = level;
            foreach (var r in runs)
                if (r.Level == level && r.SceneName is not null) { name = r.SceneName; break; }
            rows.Add(new BalanceRow(level, name, TallyOf(runs, level, Pilots.NOVICE), TallyOf(runs, level, Pilots.EXPERT)));
        }
        return rows;
    }

    private static BalanceTally TallyOf(IReadOnlyList<BalanceRun> runs, string level, string pilot)
    {
        int count = 0, losses = 0;
        var wins = new List<float>();
        foreach (var r in runs)
        {
            if (r.Level != level || r.Pilot != pilot) continue;
            count++;
            if (r.Error is not null) continue;
            if (r.Outcome == LevelEvents.RESULT_WIN) wins.Add(r.GameSeconds);
            else if (r.Outcome == LevelEvents.RESULT_LOSE) losses++;
        }
        return new BalanceTally(count, wins.Count, losses, Median(wins));
    }

    private static float? Median(List<float> values)
    {
        if (values.Count == 0) return null;
        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2f;
    }

    private static string Clock(float seconds)
    {
        int s = (int)MathF.Round(seconds);
        return $"{s / 60}:{s % 60:00}";
    }

    private static string LimitText(float seconds) =>
        seconds % 60f == 0f ? $"{seconds / 60f:0} min" : $"{seconds:0.#} s";

    private static string ToText(BalanceOptions o, List<BalanceRow> rows, List<BalanceRun> runs)
    {
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"balance: {rows.Count} levels x {o.Seeds} seeds x 2 players ({Pilots.NOVICE}, {Pilots.EXPERT}); " +
                      $"a run not won within {LimitText(o.LimitSeconds)} of game time counts as not won");
        int width = 5;
        foreach (var r in rows) width = Math.Max(width, r.Name.Length);
        sb.AppendLine(CultureInfo.InvariantCulture, $"{"level".PadRight(width)}  {Header(Pilots.NOVICE)}   {Header(Pilots.EXPERT)}");
        foreach (var r in rows)
            sb.AppendLine(CultureInfo.InvariantCulture, $"{r.Name.PadRight(width)}  {Cells(r.Novice)}   {Cells(r.Expert)}");
        foreach (var run in runs)
            if (run.Error is not null)
                sb.AppendLine(CultureInfo.InvariantCulture, $"  level {run.Level} seed {run.Seed} {run.Pilot}: {run.Error}");
        return sb.ToString().TrimEnd();
    }

    private static string Header(string pilot) => $"{pilot + " won",-11} {"rate",5} {"lost",5} {"median",7}";

    private static string Cells(BalanceTally t) =>
        $"{$"{t.Wins}/{t.Runs}",-11} {$"{Math.Round(t.WinRate * 100):0}%",5} {t.Losses,5} {(t.MedianWinSeconds is { } m ? Clock(m) : "-"),7}";

    private static string ToJson(BalanceOptions o, List<BalanceRow> rows, List<BalanceRun> runs)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("seeds", o.Seeds);
            w.WriteNumber("time_limit_seconds", o.LimitSeconds);
            w.WriteStartArray("levels");
            foreach (var r in rows)
            {
                w.WriteStartObject();
                w.WriteNumber("build_index", int.Parse(r.Level, CultureInfo.InvariantCulture));
                w.WriteString("name", r.Name);
                WriteTally(w, Pilots.NOVICE, r.Novice);
                WriteTally(w, Pilots.EXPERT, r.Expert);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("failed_runs");
            foreach (var run in runs)
            {
                if (run.Error is null) continue;
                w.WriteStartObject();
                w.WriteNumber("build_index", int.Parse(run.Level, CultureInfo.InvariantCulture));
                w.WriteNumber("seed", run.Seed);
                w.WriteString("player", run.Pilot);
                w.WriteString("error", run.Error);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteTally(Utf8JsonWriter w, string name, BalanceTally t)
    {
        w.WriteStartObject(name);
        w.WriteNumber("runs", t.Runs);
        w.WriteNumber("wins", t.Wins);
        w.WriteNumber("losses", t.Losses);
        w.WriteNumber("win_rate", Math.Round(t.WinRate, 4));
        if (t.MedianWinSeconds is { } m) w.WriteNumber("median_win_seconds", Math.Round(m, 1));
        else w.WriteNull("median_win_seconds");
        w.WriteEndObject();
    }

    /// <summary>
    /// One line on stderr per finished run, with a guess at the wall time left: a run still to come
    /// is taken to cost what its level's finished runs cost on average, or, for a level not reached
    /// yet, what the costliest level so far did (later levels are the bigger ones).
    /// </summary>
    private sealed class Progress(List<BalanceRun> runs, TextWriter stderr)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly object _gate = new();
        private int _done;

        public void Done(BalanceRun run, double wallSeconds)
        {
            lock (_gate)
            {
                _done++;
                // Set here, under the lock, where the guess reads every run's.
                run.WallSeconds = wallSeconds;
                string how = run.Error is not null ? "failed: " + run.Error
                    : run.Outcome is { } o ? $"{o} at {Clock(run.GameSeconds)}"
                    : $"not won in {Clock(run.GameSeconds)}";
                stderr.WriteLine($"balance [{_done}/{runs.Count}] {run.SceneName ?? "level " + run.Level}, seed {run.Seed}, {run.Pilot}: {how}; about {Clock((float)SecondsLeft())} left");
            }
        }

        private double SecondsLeft()
        {
            var cost = new Dictionary<string, (double Sum, int Count)>();
            double spent = 0;
            foreach (var r in runs)
            {
                if (r.WallSeconds is not { } w) continue;
                spent += w;
                cost[r.Level] = cost.TryGetValue(r.Level, out var c) ? (c.Sum + w, c.Count + 1) : (w, 1);
            }
            double costliest = 0;
            foreach (var c in cost.Values) costliest = Math.Max(costliest, c.Sum / c.Count);
            double ahead = 0;
            foreach (var r in runs)
                if (r.WallSeconds is null) ahead += cost.TryGetValue(r.Level, out var c) ? c.Sum / c.Count : costliest;
            return spent > 0 ? _clock.Elapsed.TotalSeconds * ahead / spent : 0;
        }
    }
}
