using System.Text.Json;

namespace Swarmhold.Platform;

/// <summary>
/// Integers by key, kept in prefs.json in the data folder. Every write goes to disk at once,
/// atomically; a damaged file is moved aside and the game starts with empty preferences.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly EngineLog _log;

    // Set when a file is there but cannot be read: writing would replace values we never saw.
    private bool _keepFileAsItIs;
    private bool _toldNotSaving;

    private Preferences(string? path, EngineLog log)
    {
        _path = path;
        _log = log;
    }

    public static Preferences InMemory(EngineLog log) => new(null, log);

    public static Preferences Open(string dataFolder, EngineLog log)
    {
        var prefs = new Preferences(System.IO.Path.Combine(dataFolder, FileName), log);
        prefs.Load();
        return prefs;
    }

    public string? Path => _path;

    /// <summary>Wraps the stream each save writes to; tests make the disk full with it.</summary>
    public Func<Stream, Stream>? WriteThrough { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public IReadOnlyDictionary<string, int> All => _values;

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        string text;
        try
        {
            text = File.ReadAllText(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            _keepFileAsItIs = true;
            _log.Error($"Preferences file {_path} cannot be read ({e.Message}); starting with empty preferences, the file is left untouched.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                if (prop.Value.ValueKind == JsonValueKind.Number && prop.Value.TryGetInt32(out var v)) _values[prop.Name] = v;
                else _log.Warning($"Preferences file {_path}: key '{prop.Name}' is not an integer; ignored.");
            }
        }
        catch (JsonException e)
        {
            _values.Clear();
            DamagedFile.SetAside(_path, "Preferences file", e.Message, "starting with empty preferences", _log);
        }
    }

    private void Save()
    {
        if (_path is null) return;
        if (_keepFileAsItIs)
        {
            if (!_toldNotSaving) _log.Warning($"Preferences are not saved this run: {_path} could not be read at start.");
            _toldNotSaving = true;
            return;
        }
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (k, v) in _values) writer.WriteNumber(k, v);
                writer.WriteEndObject();
            }
            AtomicFile.WriteAllText(_path, System.Text.Encoding.UTF8.GetString(buffer.ToArray()), WriteThrough);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // The previous file stays as it was; the value lives on in memory for this run.
            _log.Warning($"Preferences could not be saved to {_path}: {e.Message}");
        }
    }
}
