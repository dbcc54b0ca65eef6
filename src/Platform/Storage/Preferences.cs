namespace Swarmhold.Platform;

/// <summary>
/// Integers by key, kept in prefs.json in the data folder. Every write goes to disk at once,
/// atomically. A key whose value is not an integer is not the game's to read, so it goes back
/// into the file unchanged; a damaged file is moved aside and the game keeps what could be read.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly JsonObjectFile? _file;
    private readonly JsonObjectText _content;

    private Preferences(JsonObjectFile? file, EngineLog log)
    {
        _file = file;
        _content = file?.Load() ?? new JsonObjectText();
        int unread = 0;
        foreach (var (name, shownName, value) in _content.Members)
        {
            if (name is not null && value.TryGetInt32(out int v))
            {
                _values[name] = v;
                continue;
            }
            // A file of thousands of odd keys gets a few lines, not thousands.
            if (++unread > MaxNamedInLog) continue;
            log.Warning(name is null
                ? $"Preferences file {_file!.Path}: the key '{shownName}' is not valid text; kept in the file as it is."
                : $"Preferences file {_file!.Path}: '{shownName}' is {value.Shown}, not an integer; kept in the file as it is.");
        }
        if (unread > MaxNamedInLog)
            log.Warning($"Preferences file {_file!.Path}: {unread - MaxNamedInLog} more keys the game cannot read; kept in the file as they are.");
    }

    private const int MaxNamedInLog = 8;

    public static Preferences InMemory(EngineLog log) => new(null, log);

    public static Preferences Open(string dataFolder, EngineLog log) =>
        new(new JsonObjectFile(System.IO.Path.Combine(dataFolder, FileName), "Preferences", "starting with empty preferences", log), log);

    /// <summary>The file behind the store; none in memory.</summary>
    public JsonObjectFile? File => _file;

    public string? Path => _file?.Path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _content.Set(key, JsonValueText.Of(value));
        _file?.Save(_content);
    }

    public void DeleteKey(string key)
    {
        // A key whose value could not be read goes from the file too.
        bool known = _values.Remove(key);
        if (_content.Remove(key) || known) _file?.Save(_content);
    }

    public IReadOnlyDictionary<string, int> All => _values;
}
