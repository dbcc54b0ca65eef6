/*
 * Checks that EngineLog writes its lines to a file, keeps its counts, and goes on counting when
 * the file cannot be written.
 */
using Swarmhold.Platform;

namespace Swarmhold.Tests.Platform;

public sealed class EngineLogTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance per test, so each test gets its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "swarmhold-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder also raises an IOException, so a test that left none behind still
        // passes.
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

        // Read while the log is still in use, so each line must be on disk once its call returns.
        var lines = File.ReadAllLines(Path.Combine(_folder, "swarmhold.log"));
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("INFO level composed", lines[0]);
        Assert.EndsWith("ERROR SOMETHING WRONG", lines[2]);
        Assert.Equal((1, 2, "SOMETHING WRONG"), (log.Warnings, log.Errors, log.FirstError));
        Assert.True(log.Contains("odd"));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_the_game_running()
    {
        // A directory takes the log file's name, so opening that path as a file fails.
        Directory.CreateDirectory(Path.Combine(_folder, "swarmhold.log"));
        var log = new EngineLog(_folder, echoToStderr: false);
        log.Error("still counted");
        log.Error("and again");
        Assert.Equal(2, log.Errors);
    }
}
