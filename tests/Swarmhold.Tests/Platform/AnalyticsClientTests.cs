/*
 * Exercises the analytics client against a real folder on disk. Events are reported into an
 * in-memory queue, flushed to a file as one JSON line each, then read back and parsed to check
 * name, time stamp and payload. Other tests bring about a failed append, a file that ends in half
 * a line, and a file that outgrows its size limit. A private temporary folder ties it together:
 * the tests write through the client, look at the result through the same path, and Dispose
 * removes it.
 */
using System.Globalization;
using System.Text.Json;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Platform;

public sealed class AnalyticsClientTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and no leftover file can change a line count.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "swarmhold-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that stops before anything is written still cleans up quietly.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_folder, AnalyticsClient.FileName);

    [Fact]
    public void Events_wait_for_a_flush_and_then_become_one_json_line_each_with_the_payload_verbatim()
    {
        var client = new AnalyticsClient(_folder, new EngineLog(null, false));
        const string payload = """{"level_number":0,"levelName":"0_Level1","z":1,"a":{"b":[1,2]}}""";
        // The stamp has only three decimals, so it can lie slightly before the moment of the call;
        // the second of slack on both sides absorbs that.
        var before = DateTime.UtcNow.AddSeconds(-1);
        client.ReportEvent("level_start", payload);
        client.ReportEvent("level_finish", "{}");
        Assert.False(File.Exists(FilePath));
        Assert.Equal(2, client.QueuedCount);

        client.Flush();
        // The second flush finds an empty queue and must add nothing, or the count of two lines
        // below would fail.
        client.Flush();

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("{\"event\":\"level_start\",\"at\":\"", lines[0]);
        // The payload is compared as text, not as parsed JSON, so reordering its keys or changing
        // its spacing would fail here.
        Assert.EndsWith(",\"payload\":" + payload + "}", lines[0]);
        using var doc = JsonDocument.Parse(lines[0]);
        var at = DateTime.Parse(doc.RootElement.GetProperty("at").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, at.Kind);
        Assert.InRange(at, before, DateTime.UtcNow.AddSeconds(1));
        Assert.Equal(["level_start", "level_finish"], client.Sent.Select(e => e.Name));
        Assert.Equal(0, client.QueuedCount);
    }

    [Fact]
    public void The_time_stamp_keeps_its_colons_whatever_the_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // InvariantCulture itself is read-only, hence the clone. In a custom date format ":"
            // stands for the culture's time separator, so a stamp formatted with the current
            // culture would read 12.30.00.
            var dotted = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            dotted.DateTimeFormat.TimeSeparator = ".";
            CultureInfo.CurrentCulture = dotted;
            var client = new AnalyticsClient(_folder, new EngineLog(null, false));
            client.ReportEvent("level_start", "{}");
            client.Flush();
        }
        finally
        {
            // The culture outlives the test on its thread, so it is put back even when an
            // assertion or a write throws.
            CultureInfo.CurrentCulture = before;
        }
        using var doc = JsonDocument.Parse(File.ReadAllLines(FilePath)[0]);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z$", doc.RootElement.GetProperty("at").GetString());
    }

    [Fact]
    public void Events_are_kept_in_memory_without_a_data_folder_and_a_failed_write_is_only_logged()
    {
        var memory = new AnalyticsClient(null, new EngineLog(null, false));
        memory.ReportEvent("level_start", "{}");
        memory.Flush();
        Assert.Single(memory.Sent);

        // A directory in the file's place makes the append fail on any platform, and creating it
        // creates the parent folder as well.
        Directory.CreateDirectory(FilePath); // the file cannot be appended to
        var log = new EngineLog(null, false);
        var blocked = new AnalyticsClient(_folder, log);
        blocked.ReportEvent("level_finish", "{}");
        blocked.Flush();
        Assert.Equal(1, log.Warnings);
    }

    /// <summary>
    /// Each case gives the file's content before the flush and the prefix expected after it. Only
    /// the third ends without a line break, so only there must a "\n" be put in before the new
    /// event; the others stay as they were.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("{\"event\":\"level_start\"}\n", "{\"event\":\"level_start\"}\n")]
    [InlineData("{\"event\":\"level_sta", "{\"event\":\"level_sta\n")]
    [InlineData("\n\n", "\n\n")]
    public void An_event_starts_a_line_of_its_own_whatever_the_file_ends_with(string before, string kept)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, before);
        var client = new AnalyticsClient(_folder, new EngineLog(null, false));
        client.ReportEvent("level_finish", "{\"result\":1}");
        client.Flush();

        var text = File.ReadAllText(FilePath);
        Assert.StartsWith(kept, text);
        var added = text[kept.Length..];
        Assert.EndsWith("\n", added);
        // Parse accepts one JSON value with white space around it, so this also proves that
        // exactly one event follows the kept text.
        using var doc = JsonDocument.Parse(added);
        Assert.Equal("level_finish", doc.RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void The_file_rotates_past_its_size_keeping_a_few_old_ones()
    {
        // A line here takes about 85 bytes, so at most three fit into 300 and thirty events force
        // many rotations.
        var client = new AnalyticsClient(_folder, new EngineLog(null, false)) { RotateAtBytes = 300, KeepOldFiles = 2 };
        for (int i = 0; i < 30; i++)
        {
            client.ReportEvent("level_start", $"{{\"level_number\":{i}}}");
            // Flushing on odd numbers writes events in pairs; the last number, 29, is odd, so
            // nothing is left in the queue when the files are read.
            if (i % 2 == 1) client.Flush();
        }

        Assert.Equal([AnalyticsClient.FileName, AnalyticsClient.FileName + ".1", AnalyticsClient.FileName + ".2"],
            Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        // A higher suffix means an older file, so reading .2, .1 and then the live file gives the
        // events in the order they were reported.
        var numbers = new[] { ".2", ".1", "" }.SelectMany(n => File.ReadAllLines(FilePath + n))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("payload").GetProperty("level_number").GetInt32()).ToList();
        // The first number depends on how much was dropped with the oldest files; from there on no
        // number may be missing or doubled.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.Equal(29, numbers[^1]);
        Assert.All(Directory.GetFiles(_folder), f => Assert.InRange(new FileInfo(f).Length, 1, 300));
    }
}
