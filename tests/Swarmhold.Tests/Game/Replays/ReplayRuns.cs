/*
 * Shared helpers for the replay tests: a temporary folder, and headless runs that record, replay
 * and compare. Record and Replay capture what the runners print, so a test can compare the
 * summaries as text. A test makes the TempDir first and disposes it last, since recordings, game
 * data and copied content all go under it.
 */
using Swarmhold.Game.Boot;
using Swarmhold.Qa.ScriptedPlayers;
using Swarmhold.Qa.Runs;
using Swarmhold.Game.Replays;

namespace Swarmhold.Tests.Game.Replays;

/// <summary>A temporary folder for one test's files, gone afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        // The new GUID keeps tests that run at the same time out of each other's folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "swarmhold-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Only builds the path; nothing is created.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still held open or a denied delete leaves the folder behind but does not fail the
        // test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Recording runs and playing them back headless, as the command line does.</summary>
internal static class ReplayRuns
{
    public static GameStartOptions Start(TempDir dir, string level, int seed, string? contentDir = null) => new()
    {
        Seed = seed,
        Level = level,
        DataDir = dir.File("data"),
        ContentDir = contentDir,
        EchoLogToStderr = false,
    };

    /// <summary>A sim run with the autopilot recorded into <paramref name="file"/>; its summary.</summary>
    public static string Record(TempDir dir, string file, string level = "2", int seed = 3, float seconds = 300f, string? contentDir = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SimRunner.Run(new SimOptions
        {
            Start = Start(dir, level, seed, contentDir),
            Seconds = seconds,
            Autopilot = true,
            Json = true,
            Record = file,
        }, stdout, stderr);
        // A failed run stops the test here with the runner's own error text, so callers get a
        // summary only from a run that succeeded.
        Assert.True(code == 0, stderr.ToString());
        return stdout.ToString().Trim();
    }

    /// <summary>
    /// Returns the exit code without asserting on it, because some tests expect a refusal.
    /// </summary>
    public static (int Code, string Out, string Err) Replay(string file, string? contentDir = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = ReplaySim.Run(file, json: true, checkInvariants: true, stdout, stderr, contentDir, echoLogToStderr: false);
        return (code, stdout.ToString().Trim(), stderr.ToString().Trim());
    }

    /// <summary>A copy of the shipped content folder that a test may change.</summary>
    public static string CopyContent(TempDir dir)
    {
        var from = ContentFolderOfTests();
        var to = dir.File("content");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so levels/01-first-sweep.json lands in
            // content/levels.
            var target = System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            // Copy does not overwrite, so a second call with the same TempDir would throw.
            System.IO.File.Copy(file, target);
        }
        return to;
    }

    private static string ContentFolderOfTests() => Swarmhold.Game.LevelFiles.ContentFolder.Locate().Root;

    /// <summary>The summary without the figures that belong to the machine.</summary>
    public static string WithoutTiming(string json)
    {
        // Parsing and writing again evens out spacing, but the order of the keys still counts in a
        // comparison. Removing a key that is absent does nothing.
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        node.Remove("sim_ms_per_frame");
        node.Remove("alloc_bytes_per_frame");
        node.Remove("sim_ms_per_frame_total");
        node.Remove("alloc_bytes_per_frame_total");
        return node.ToJsonString();
    }
}
