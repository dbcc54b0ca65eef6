using System.Text.Json;

namespace Swarmhold.Platform;

/// <summary>
/// The player's settings in settings.json in the data folder. Saved atomically; a damaged file is
/// moved aside and the game starts from the defaults with one warning, never a crash.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly string? _path;
    private readonly EngineLog _log;

    private SettingsStore(string? path, EngineLog log)
    {
        _path = path;
        _log = log;
    }

    public static SettingsStore InMemory(EngineLog log) => new(null, log);

    /// <summary>The store of a data folder, with the file read at once.</summary>
    public static SettingsStore Open(string dataFolder, EngineLog log)
    {
        var store = new SettingsStore(System.IO.Path.Combine(dataFolder, FileName), log);
        store.Load();
        return store;
    }

    public string? Path => _path;

    /// <summary>Wraps the stream each save writes to; tests make the disk full with it.</summary>
    public Func<Stream, Stream>? WriteThrough { get; set; }

    public GameSettings Current { get; private set; } = GameSettings.Defaults;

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
        if (_path is null) return;
        try
        {
            AtomicFile.WriteAllText(_path, ToJson(Current), WriteThrough);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // The settings still hold for this run.
            _log.Warning($"Settings could not be saved to {_path}: {e.Message}");
        }
    }

    public void SaveIfDirty()
    {
        if (IsDirty) Save();
    }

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
            _log.Warning($"Settings file {_path} cannot be read ({e.Message}); using the default settings.");
            return;
        }
        try
        {
            Current = FromJson(text);
        }
        catch (JsonException e)
        {
            Current = GameSettings.Defaults;
            DamagedFile.SetAside(_path, "Settings file", e.Message, "using the default settings", _log);
        }
    }

    internal static string ToJson(GameSettings s)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("master_volume", Math.Round(s.MasterVolume, 3));
            w.WriteNumber("effects_volume", Math.Round(s.EffectsVolume, 3));
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteNumber("frame_rate_cap", s.FrameRateCap);
            w.WriteBoolean("vsync", s.VSync);
            w.WriteBoolean("show_fps", s.ShowFps);
            w.WriteBoolean("msaa", s.Msaa);
            w.WriteString("color_vision", s.ColorVision.ToString().ToLowerInvariant());
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Missing keys keep their defaults; a key of the wrong kind makes the whole file damaged.</summary>
    internal static GameSettings FromJson(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        var d = GameSettings.Defaults;
        return new GameSettings
        {
            MasterVolume = Number(root, "master_volume", d.MasterVolume),
            EffectsVolume = Number(root, "effects_volume", d.EffectsVolume),
            Fullscreen = Flag(root, "fullscreen", d.Fullscreen),
            FrameRateCap = (int)Number(root, "frame_rate_cap", d.FrameRateCap),
            VSync = Flag(root, "vsync", d.VSync),
            ShowFps = Flag(root, "show_fps", d.ShowFps),
            Msaa = Flag(root, "msaa", d.Msaa),
            ColorVision = Vision(root, "color_vision", d.ColorVision),
        };
    }

    /// <summary>A name this version does not know (a newer game's) reads as the default.</summary>
    private static ColorVision Vision(JsonElement root, string key, ColorVision fallback)
    {
        if (!root.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw new JsonException($"'{key}' is not a name");
        return Enum.TryParse<ColorVision>(v.GetString(), ignoreCase: true, out var vision) && Enum.IsDefined(vision) ? vision : fallback;
    }

    private static float Number(JsonElement root, string key, float fallback)
    {
        if (!root.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw new JsonException($"'{key}' is not a number");
        return (float)v.GetDouble();
    }

    private static bool Flag(JsonElement root, string key, bool fallback)
    {
        if (!root.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new JsonException($"'{key}' is not true or false"),
        };
    }
}
