namespace Swarmhold.Platform;

/// <summary>
/// Queues named events with a JSON text of parameters and appends them to analytics.jsonl in the
/// data folder when flushed: {"event":NAME,"at":ISO-8601 UTC,"payload":P}, P written verbatim.
/// </summary>
public sealed class AnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    private readonly List<(string Name, string Json, DateTime At)> _queue = new();
    private readonly List<(string Name, string Json)> _sent = new();
    private readonly string? _path;
    private readonly EngineLog _log;

    public AnalyticsClient(string? dataFolder, EngineLog log)
    {
        _log = log;
        if (dataFolder is not null) _path = System.IO.Path.Combine(dataFolder, FileName);
    }

    public string? Path => _path;

    /// <summary>Every event flushed so far, in order (also kept when there is no file).</summary>
    public IReadOnlyList<(string Name, string Json)> Sent => _sent;

    public int QueuedCount => _queue.Count;

    public void ReportEvent(string name, string json) => _queue.Add((name, json, DateTime.UtcNow));

    public void Flush()
    {
        if (_queue.Count == 0) return;
        var lines = new System.Text.StringBuilder();
        foreach (var (name, json, at) in _queue)
        {
            _sent.Add((name, json));
            lines.Append("{\"event\":").Append(RecordSerializer.Quote(name))
                .Append(",\"at\":\"").Append(at.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture)).Append("\",\"payload\":")
                .Append(json).Append("}\n");
        }
        _queue.Clear();
        if (_path is null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            File.AppendAllText(_path, lines.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Analytics events could not be written to {_path}: {e.Message}");
        }
    }
}
