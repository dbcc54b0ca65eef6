namespace Swarmhold.Game.Editor;

/// <summary>
/// The file a level is edited in, as the editor last saw it on disk, so a save never replaces
/// what it has not read: a file that would not read as a level, or one changed by someone else.
/// </summary>
public sealed class LevelFile
{
    // What we last read from or wrote to the path; null while nothing is there.
    private byte[]? _onDisk;

    private LevelFile(string path) => Path = System.IO.Path.GetFullPath(path);

    public string Path { get; }
    public string DisplayName => System.IO.Path.GetFileName(Path);

    /// <summary>Why the file on disk could not be used as a level; while set, saving asks first.</summary>
    public string? Problem { get; internal set; }

    /// <summary>The bytes the document was read from, and its text at that moment: saved unchanged, the file stays byte for byte.</summary>
    internal byte[]? OpenedBytes { get; private set; }
    internal string? OpenedCompact { get; private set; }

    public bool Exists => RegularFile.KindOf(Path) != FileKind.Missing;

    /// <summary>Notes the file as it is now, without reading it as a level (a new level's target).</summary>
    internal static LevelFile At(string path)
    {
        var file = new LevelFile(path);
        file._onDisk = file.TryRead(out _);
        return file;
    }

    /// <summary>The file's bytes, or null with the reason (missing, not a regular file, too big, unreadable).</summary>
    internal byte[]? TryRead(out string? problem)
    {
        problem = null;
        try
        {
            return RegularFile.ReadAllBytes(Path, LevelRules.MaxFileBytes);
        }
        catch (FileRefusedException e)
        {
            problem = e.Message.StartsWith(Path, StringComparison.Ordinal) ? DisplayName + e.Message[Path.Length..] : e.Message;
            return null;
        }
    }

    internal void Opened(byte[] bytes, string compact)
    {
        _onDisk = bytes;
        OpenedBytes = bytes;
        OpenedCompact = compact;
        Problem = null;
    }

    /// <summary>Whether the file holds something other than what was last read or written (a missing file holds nothing to lose).</summary>
    internal bool ChangedOnDisk()
    {
        var now = TryRead(out _);
        if (now is null) return false;
        return _onDisk is null || !now.AsSpan().SequenceEqual(_onDisk);
    }

    /// <summary>Writes atomically: a reader sees the old file or the new one, never half of each.</summary>
    /// <exception cref="IOException">The file could not be written; the one on disk is as it was.</exception>
    internal void Write(byte[] bytes, string compact)
    {
        RegularFile.RefuseSpecial(Path);
        try
        {
            AtomicFile.WriteAllBytes(Path, bytes);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or System.Security.SecurityException)
        {
            throw new IOException(e.Message, e);
        }
        Opened(bytes, compact);
    }
}
