using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Swarmhold.Game.Content;
using Swarmhold.Platform;

namespace Swarmhold.Bench;

/// <summary>
/// Start-up to the lobby, headless: a fresh process boots the game through <see cref="GameBoot"/>
/// and steps frames until the lobby has run its first one, then prints one line. The parent times
/// it from starting the process to reading that line, so the runtime's own start counts too.
/// </summary>
public static class StartupProbe
{
    public const string Argument = "--startup-probe";
    private const string ReadyLine = "lobby-ready";
    private const int MaxFrames = 600;
    private const string BenchProgram = "swarmhold-bench";

    /// <summary>For a program's Main: runs the probe when asked for it (`--startup-probe DATA-DIR`) and says so.</summary>
    public static bool TryRun(string[] args, TextWriter output)
    {
        if (args.Length != 2 || args[0] != Argument) return false;
        Run(output, args[1]);
        return true;
    }

    public static void Run(TextWriter output, string data)
    {
        var engine = GameBoot.Start(new GameStartOptions { Seed = 1, EchoLogToStderr = false, DataDir = data });
        const float frame = 1f / 60f;
        int frames = 0;
        while (engine.Scenes.ActiveSceneName != "Lobby" && frames++ < MaxFrames) engine.Step(frame);
        // The lobby's first frame.
        engine.Step(frame);
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        output.WriteLine($"{ReadyLine} {sinceStart.ToString("0.000", CultureInfo.InvariantCulture)} {engine.Scenes.ActiveSceneName}");
        output.Flush();
    }

    /// <summary>Median seconds from process start to the lobby's first frame over some runs; none when the probe cannot be started.</summary>
    /// <param name="dataDir">The data folder every probe process is given.</param>
    public static double? Measure(int runs, string dataDir, out string? problem)
    {
        problem = null;
        var samples = new List<double>(runs);
        for (int i = 0; i < runs; i++)
        {
            var one = MeasureOnce(dataDir, out problem);
            if (one is null) return null;
            samples.Add(one.Value);
        }
        samples.Sort();
        return samples[samples.Count / 2];
    }

    private static double? MeasureOnce(string dataDir, out string? problem)
    {
        problem = null;
        var start = SelfStart(dataDir);
        if (start is null)
        {
            problem = "no program path to start the probe with";
            return null;
        }
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start);
        if (process is null)
        {
            problem = "the probe process did not start";
            return null;
        }
        string? line;
        double? seconds = null;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            bool probeLine = line.StartsWith(ReadyLine, StringComparison.Ordinal);
            // The game's own program answers through its headless run: one summary object.
            bool simLine = line.StartsWith("{\"scene\":", StringComparison.Ordinal);
            if (!probeLine && !simLine) continue;
            seconds = clock.Elapsed.TotalSeconds;
            bool inLobby = probeLine ? line.EndsWith(" Lobby", StringComparison.Ordinal) : line.StartsWith("{\"scene\":\"Lobby\"", StringComparison.Ordinal);
            if (!inLobby) problem = $"the probe ended in another scene: {line}";
            break;
        }
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        if (!process.WaitForExit(30_000)) process.Kill();
        if (seconds is null) problem = $"the probe printed no ready line (exit code {(process.HasExited ? process.ExitCode : -1)})";
        return problem is null ? seconds : null;
    }

    /// <summary>
    /// This same program, asked to run the probe: the apphost directly, or the runtime with the
    /// entry assembly. The bench program knows <see cref="Argument"/>; the game's own program is
    /// asked for a headless run of two frames from the start (loading scene, then the lobby's
    /// first frame), which prints its summary as soon as the lobby has run.
    /// </summary>
    private static ProcessStartInfo? SelfStart(string data)
    {
        var path = Environment.ProcessPath;
        if (path is null) return null;
        var info = new ProcessStartInfo(path);
        if (Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var entry = Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry)) return null;
            info.ArgumentList.Add(entry);
        }
        if (Assembly.GetEntryAssembly()?.GetName().Name == BenchProgram)
        {
            info.ArgumentList.Add(Argument);
            info.ArgumentList.Add(data);
            return info;
        }
        foreach (var a in new[] { "sim", "--seconds", "0.033", "--json", "--seed", "1", "--data-dir", data }) info.ArgumentList.Add(a);
        return info;
    }
}
