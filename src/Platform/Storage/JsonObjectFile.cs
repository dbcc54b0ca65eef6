namespace Swarmhold.Platform;

/// <summary>
/// A file in the data folder holding one JSON object, for the stores the game saves. Saves are
/// atomic; a damaged file is moved aside with one warning and what could be read is kept and
/// written back at once; a file that is there but cannot be read, or is not a regular file, is
/// left exactly as it is and the store lives in memory for the run.
/// </summary>
public sealed class JsonObjectFile
{
    /// <summary>Far above any real save; past it a file is damaged, not a save.</summary>
    public const long MaxBytes = 1 << 20;

    private readonly EngineLog _log;
    private readonly string _what;
    private readonly string _startsEmpty;

    // Set when a file is there that we must not replace: writing would lose what we never saw.
    private bool _leaveAlone;

    /// <param name="what">The store's name at the start of a message: "Preferences", "Settings".</param>
    /// <param name="startsEmpty">What the game does when nothing could be read: "starting with empty preferences".</param>
    public JsonObjectFile(string path, string what, string startsEmpty, EngineLog log)
    {
        Path = path;
        _what = what;
        _startsEmpty = startsEmpty;
        _log = log;
    }

    public string Path { get; }

    /// <summary>Wraps the stream each save writes to; tests make the disk full with it.</summary>
    public Func<Stream, Stream>? WriteThrough { get; set; }

    /// <summary>The object in the file; an empty one when there is none or it cannot be used.</summary>
    public JsonObjectText Load()
    {
        var kind = RegularFile.KindOf(Path);
        if (kind == FileKind.Missing) return new JsonObjectText();
        if (kind != FileKind.Regular)
        {
            LeaveAlone($"{Path} is {RegularFile.Describe(kind)}, not a regular file");
            return new JsonObjectText();
        }

        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(Path, MaxBytes);
        }
        catch (FileRefusedException e) when (e.TooLarge)
        {
            DamagedFile.SetAside(Path, _what + " file", $"it is larger than {RegularFile.SizeText(MaxBytes)}", _startsEmpty, _log);
            return new JsonObjectText();
        }
        catch (FileRefusedException e)
        {
            LeaveAlone(e.Message);
            return new JsonObjectText();
        }

        var kept = JsonObjectText.Parse(bytes, out var problem);
        if (problem is null) return kept;
        var fallback = kept.Count == 0 ? _startsEmpty : $"keeping the {kept.Count} {(kept.Count == 1 ? "entry" : "entries")} that could be read";
        // Written back at once, so the next start reads a clean file even if this run saves nothing.
        if (DamagedFile.SetAside(Path, _what + " file", problem, fallback, _log) && kept.Count > 0) Save(kept);
        return kept;
    }

    public void Save(JsonObjectText content)
    {
        if (_leaveAlone) return;
        try
        {
            RegularFile.RefuseSpecial(Path);
            AtomicFile.WriteAllBytes(Path, content.ToUtf8(), WriteThrough);
        }
        catch (FileRefusedException e)
        {
            LeaveAlone(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // The previous file stays as it was; the values live on in memory for this run.
            _log.Warning($"{_what} could not be saved to {Path}: {e.Message}");
        }
    }

    private void LeaveAlone(string why)
    {
        _leaveAlone = true;
        _log.Warning($"{_what} file {why}; it is left as it is and {_what.ToLowerInvariant()} are kept in memory this run.");
    }
}
