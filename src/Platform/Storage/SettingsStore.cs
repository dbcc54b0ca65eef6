namespace Swarmhold.Platform;

/// <summary>
/// The player's settings in settings.json in the data folder, saved atomically. A field that
/// cannot be used takes its default with a warning naming it and the others keep their values;
/// the file keeps that field's value, and fields it does not know, until the player changes them.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly JsonObjectFile? _file;
    private readonly JsonObjectText _content;

    // What the file holds, as read: a field differing from it is the player's change to write.
    private GameSettings _inFile;

    private SettingsStore(JsonObjectFile? file, EngineLog log)
    {
        _file = file;
        _content = file?.Load() ?? new JsonObjectText();
        var settings = GameSettings.Defaults;
        foreach (var field in SettingsFields.All)
        {
            if (!_content.TryGet(field.Name, out var value)) continue;
            settings = field.Read(settings, value, out var problem);
            if (problem is not null) log.Warning($"Settings file {_file!.Path}: {problem}; using {field.ShownDefault} until it is changed.");
        }
        Current = _inFile = settings;
    }

    public static SettingsStore InMemory(EngineLog log) => new(null, log);

    /// <summary>The store of a data folder, with the file read at once.</summary>
    public static SettingsStore Open(string dataFolder, EngineLog log) =>
        new(new JsonObjectFile(System.IO.Path.Combine(dataFolder, FileName), "Settings", "using the default settings", log), log);

    /// <summary>The file behind the store; none in memory.</summary>
    public JsonObjectFile? File => _file;

    public string? Path => _file?.Path;

    public GameSettings Current { get; private set; }

    /// <summary>Goes up on every change, so a host applies a change once.</summary>
    public int Version { get; private set; }

    /// <summary>Changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Takes new settings in memory; <see cref="Save"/> writes them.</summary>
    public void Set(GameSettings settings)
    {
        if (settings == Current) return;
        Current = settings;
        Version++;
        IsDirty = true;
    }

    public void Save()
    {
        IsDirty = false;
        foreach (var field in SettingsFields.All)
            if (field.Differs(Current, _inFile) || !_content.TryGet(field.Name, out _)) _content.Set(field.Name, field.Write(Current));
        _inFile = Current;
        _file?.Save(_content);
    }

    public void SaveIfDirty()
    {
        if (IsDirty) Save();
    }
}
