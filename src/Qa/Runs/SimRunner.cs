using System.Diagnostics;
using Swarmhold.Game.Boot;
using Swarmhold.Game.RunSummary;
using Swarmhold.Qa.ScriptedPlayers;

namespace Swarmhold.Qa.Runs;

public sealed record SimOptions
{
    public GameStartOptions Start { get; init; } = new();
    public float Seconds { get; init; } = 60f;
    public bool Autopilot { get; init; }
    /// <summary>Which scripted player steers when <see cref="Autopilot"/> is on: "expert" or "novice".</summary>
    public string Pilot { get; init; } = Pilots.EXPERT;
    /// <summary>"next", "restart" or "lobby": the end-screen button the autopilot presses.</summary>
    public string? AfterEnd { get; init; }
    public bool Json { get; init; }
    public bool CheckInvariants { get; init; }
    /// <summary>Plays this recording instead of a level (its own level, seed and input).</summary>
    public string? Replay { get; init; }
    /// <summary>Records the first level the run plays into this file.</summary>
    public string? Record { get; init; }
}

/// <summary>Runs the game headless at fixed 1/60 s frames and prints a summary.</summary>
public static class SimRunner
{
    public const float FRAME_SECONDS = 1f / 60f;
    public const float MAX_SECONDS = 24 * 3600f;

    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_BAD_ARGUMENTS = 2;
    public const int EXIT_BAD_LEVEL = 3;
    public const int EXIT_INVARIANT_BROKEN = 4;

    /// <summary>Exit codes: 0 ran; 1 the data folder cannot be used; 2 bad arguments; 3 the level file is invalid; 4 an invariant broke (the run stops there).</summary>
    public static int Run(SimOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.Replay is not null)
            return ReplaySim.Run(options.Replay, options.Json, options.CheckInvariants, stdout, stderr,
                options.Start.ContentDir, options.Start.EchoLogToStderr);
        if (!float.IsFinite(options.Seconds) || options.Seconds <= 0f || options.Seconds > MAX_SECONDS)
        {
            stderr.WriteLine($"--seconds must be above 0 and at most {MAX_SECONDS:0} (got {options.Seconds})");
            return EXIT_BAD_ARGUMENTS;
        }
        if (options.AfterEnd is not (null or "next" or "restart" or "lobby"))
        {
            stderr.WriteLine($"--after-end must be next, restart or lobby (got \"{options.AfterEnd}\")");
            return EXIT_BAD_ARGUMENTS;
        }

        if (!Pilots.IsKnown(options.Pilot))
        {
            stderr.WriteLine($"--autopilot must be {string.Join(" or ", Pilots.Names)} (got \"{options.Pilot}\")");
            return EXIT_BAD_ARGUMENTS;
        }

        if (RunDataFolder.ScratchOrSay(options.Start.DataDir, "sim", stderr) is not { } data) return EXIT_FAILED;
        using (data) return Play(options with { Start = options.Start with { DataDir = data.Path } }, stdout, stderr);
    }

    private static int Play(SimOptions options, TextWriter stdout, TextWriter stderr)
    {
        Engine engine;
        Game.Replays.ReplayRecorder? recorder = null;
        try
        {
            engine = GameBoot.Start(options.Record is not { } record ? options.Start
                : options.Start with { BeforeFirstScene = game => recorder = Game.Replays.ReplayRecorder.IntoFile(game, record) });
        }
        catch (LevelFileException e)
        {
            stderr.WriteLine(OneLine(e.Message));
            return EXIT_BAD_LEVEL;
        }
        catch (ArgumentException e)
        {
            stderr.WriteLine(e.Message);
            return EXIT_BAD_ARGUMENTS;
        }
        using var run = engine; // closes the log file when the run ends

        var probe = new SceneProbe();
        var autopilot = new Autopilot(options.AfterEnd, Pilots.Create(options.Pilot, options.Start.Seed)) { Steers = options.Autopilot };
        // Without the autopilot nobody presses a button, unless a run asks for one after the end.
        bool presses = options.Autopilot || options.AfterEnd is not null;
        var checker = options.CheckInvariants ? new InvariantChecker() : null;

        int maxFrames = (int)MathF.Ceiling(options.Seconds / FRAME_SECONDS - 1e-3f);
        int frames = 0;
        probe.Refresh(engine);
        var figures = new RunFigures(FRAME_SECONDS);
        while (frames < maxFrames)
        {
            long start = Stopwatch.GetTimestamp();
            probe.Refresh(engine);
            // A run ends with the level, or with the scene that the one end-screen press opened.
            if (probe.Outcome is not null && (options.AfterEnd is null || (autopilot.HasLeftByEndScreen && probe.LoadCount > autopilot.PressLoadCount)))
                break;
            if (presses) autopilot.BeforeFrame(engine, probe, FRAME_SECONDS);
            // The bytes are the game's own frame; the drivers and checks around it are not play.
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(FRAME_SECONDS);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            checker?.Check(engine, probe);
            probe.Refresh(engine);
            figures.Add(Stopwatch.GetTimestamp() - start, allocated, inPlay: probe.IsLevel && probe.Outcome is null);
            if (checker?.Breach is not null) break;
        }
        // A run that broke a rule is the one most worth keeping.
        bool recorded = recorder is null || recorder.Finish() is not null;
        probe.Refresh(engine);

        engine.Analytics.Flush();
        stdout.WriteLine(options.Json
            ? SimSummary.ToJson(engine, probe, frames, figures)
            : SimSummary.ToText(engine, probe, frames, figures));
        if (checker?.Breach is { } breach)
        {
            stderr.WriteLine("invariant broken at " + OneLine(breach));
            return EXIT_INVARIANT_BROKEN;
        }
        if (!recorded)
        {
            stderr.WriteLine($"sim: nothing was recorded into {options.Record}: no level was played, or the file could not be written");
            return EXIT_FAILED;
        }
        return EXIT_OK;
    }

    private static string OneLine(string message) => message.Replace('\r', ' ').Replace('\n', ' ');
}
