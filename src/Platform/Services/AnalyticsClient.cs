using System.Text;

namespace Swarmhold.Platform;

/// <summary>
/// Queues named events with a JSON text of parameters and appends them to analytics.jsonl in the
/// data folder when flushed: {"event":NAME,"at":ISO-8601 UTC,"payload":P}, P written verbatim.
/// Each event starts a line of its own, even after a file cut off mid-line; past
/// <see cref="RotateAtBytes"/> the file moves to analytics.jsonl.1 and a fresh one starts.
/// </summary>
public sealed class AnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    private readonly List<(string Name, string Json, DateTime At)> _queue = new();
    private readonly List<(string Name, string Json)> _sent = new();
    private readonly string? _path;
    private readonly EngineLog _log;
    private bool _refused;

    public AnalyticsClient(string? dataFolder, EngineLog log)
    {
        _log = log;
        if (dataFolder is not null) _path = System.IO.Path.Combine(dataFolder, FileName);
    }

    public string? Path => _path;

    /// <summary>The size past which the file is rotated before the next events.</summary>
    public long RotateAtBytes { get; init; } = 2 << 20;

    /// <summary>How many rotated files (analytics.jsonl.1 …) are kept.</summary>
    public int KeepOldFiles { get; init; } = 3;

    /// <summary>Every event flushed so far, in order (also kept when there is no file).</summary>
    public IReadOnlyList<(string Name, string Json)> Sent => _sent;

    public int QueuedCount => _queue.Count;

    public void ReportEvent(string name, string json) => _queue.Add((name, json, DateTime.UtcNow));

    public void Flush()
    {
        if (_queue.Count == 0) return;
        var lines = new StringBuilder();
        foreach (var (name, json, at) in _queue)
        {
            _sent.Add((name, json));
            lines.Append("{\"event\":").Append(RecordSerializer.Quote(name))
                .Append(",\"at\":\"").Append(at.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture)).Append("\",\"payload\":")
                .Append(json).Append("}\n");
        }
        _queue.Clear();
        if (_path is null || _refused) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            Append(_path, Encoding.UTF8.GetBytes(lines.ToString()));
        }
        catch (FileRefusedException e)
        {
            // Said once; the events stay in memory for this run.
            _refused = true;
            _log.Warning($"Analytics events are not written this run: {e.Message}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Analytics events could not be written to {_path}: {e.Message}");
        }
    }

    private void Append(string path, byte[] lines)
    {
        var file = OpenRegular(path);
        try
        {
            long end = file.Length;
            if (end > 0 && end + lines.Length > RotateAtBytes)
            {
                file.Dispose();
                FileRotation.Rotate(path, KeepOldFiles);
                file = OpenRegular(path);
                end = 0;
            }
            if (end > 0)
            {
                file.Position = end - 1;
                if (file.ReadByte() != '\n') file.WriteByte((byte)'\n');
            }
            file.Position = file.Length;
            file.Write(lines);
        }
        finally
        {
            file.Dispose();
        }
    }

    private static FileStream OpenRegular(string path)
    {
        // Appending to a pipe blocks until someone reads it: only a regular file is opened.
        RegularFile.RefuseSpecial(path);
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
    }
}
