/*
 * Tests the engine log on a real folder: what is written to its file, what is counted in memory,
 * and how the file is held open, closed and rotated. Messages go in through Info, Warning and
 * Error, and the tests read the file back by path. Counting does not depend on the file, so it
 * must go on when the file cannot be opened. Each test instance has its own temporary folder,
 * removed by Dispose.
 */
using Swarmhold.Platform;

namespace Swarmhold.Tests.Platform;

public sealed class EngineLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "swarmhold-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Lines_go_to_the_log_file_and_warnings_and_errors_are_counted()
    {
        var log = new EngineLog(_folder, echoToStderr: false);
        log.Info("level composed");
        log.Warning("a little odd");
        log.Error("SOMETHING WRONG");
        log.Error("second");

        // The log has not been disposed at this point, so every line must have reached the file
        // when it was logged.
        var lines = File.ReadAllLines(Path.Combine(_folder, "swarmhold.log"));
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("INFO level composed", lines[0]);
        Assert.EndsWith("ERROR SOMETHING WRONG", lines[2]);
        // FirstError keeps the earliest error, so the later "second" raises the count but does not
        // replace the text.
        Assert.Equal((1, 2, "SOMETHING WRONG"), (log.Warnings, log.Errors, log.FirstError));
        Assert.True(log.Contains("odd"));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_the_game_running()
    {
        // A directory with the log's name makes opening the file fail. Two errors follow, so that
        // logging after the first failure is covered as well.
        Directory.CreateDirectory(Path.Combine(_folder, "swarmhold.log"));
        var log = new EngineLog(_folder, echoToStderr: false);
        log.Error("still counted");
        log.Error("and again");
        Assert.Equal(2, log.Errors);
    }

    private string LogPath => Path.Combine(_folder, EngineLog.FileName);

    /// <summary>The files this process holds open, by where they point (Linux only).</summary>
    private static string[] OpenFiles() =>
        Directory.GetFiles("/proc/self/fd").Select(fd => new FileInfo(fd).LinkTarget ?? "").ToArray();

    [Fact]
    public void The_file_stays_open_while_the_engine_runs_and_closes_with_it()
    {
        // The check reads /proc/self/fd, which other systems lack.
        if (!OperatingSystem.IsLinux()) return;
        var engine = new Engine(new EngineOptions { DataFolder = _folder, EchoLogToStderr = false });
        engine.Log.Info("first");
        // A file reopened for every line would start again under the old name; one kept open follows its move.
        var moved = Path.Combine(_folder, "moved.log");
        File.Move(LogPath, moved);
        engine.Log.Info("second");
        Assert.False(File.Exists(LogPath));
        Assert.Equal(2, File.ReadAllLines(moved).Length);
        // On Linux the descriptor's link shows the file's new path after the move. Finding it here
        // also proves that the look-up works, which gives its absence after Dispose a meaning.
        Assert.Contains(moved, OpenFiles());

        engine.Dispose();

        Assert.DoesNotContain(moved, OpenFiles());
    }

    [Fact]
    public void The_file_rotates_past_its_size_keeping_a_few_old_ones_and_every_line_whole()
    {
        Directory.CreateDirectory(_folder);
        // A file from before, already past the size, rotates before the first line.
        File.WriteAllText(LogPath, new string('x', 300) + "\n");
        // The initialiser runs after the constructor, so these limits are in force only from the
        // first Info on; the old file of 301 bytes is already over 200 by then.
        var log = new EngineLog(_folder, echoToStderr: false) { RotateAtBytes = 200, KeepOldFiles = 2 };
        for (int i = 0; i < 40; i++) log.Info($"line {i:00}");
        log.Dispose();

        Assert.Equal([EngineLog.FileName, EngineLog.FileName + ".1", EngineLog.FileName + ".2"],
            Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        // Oldest file first, so the lines come in the order they were logged.
        var lines = new[] { ".2", ".1", "" }.SelectMany(n => File.ReadAllLines(LogPath + n)).ToList();
        // No line of x's may be left: the file from before has to be pushed through .1 and .2 and
        // then dropped.
        Assert.All(lines, l => Assert.Matches(@"^\S+ INFO line \d\d$", l));
        // The newest lines, in order and none missing, across the files kept.
        var numbers = lines.Select(l => int.Parse(l[^2..])).ToList();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.Equal(39, numbers[^1]);
        // The lower bound rules out an empty file left by a rotation, the upper one a line written
        // past the limit.
        Assert.All(Directory.GetFiles(_folder), f => Assert.InRange(new FileInfo(f).Length, 1, 200));
    }
}
