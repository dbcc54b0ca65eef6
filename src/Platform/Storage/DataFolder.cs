namespace Swarmhold.Platform;

/// <summary>Where a user's saves, settings and logs live.</summary>
public static class DataFolder
{
    public const string AppName = "swarmhold";

    /// <summary>$XDG_DATA_HOME/swarmhold (or ~/.local/share/swarmhold) on Linux; the local app-data folder elsewhere.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppName);
        return ForXdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The folder under an XDG data home; an unset or relative one falls back to ~/.local/share.</summary>
    public static string ForXdg(string? xdgDataHome, string home)
    {
        var root = string.IsNullOrEmpty(xdgDataHome) || !Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(home, ".local", "share")
            : xdgDataHome;
        return Path.Combine(root, AppName);
    }
}

/// <summary>Writes a file so that a reader sees either the old content or the new one, never a torn file.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string content, Func<Stream, Stream>? through = null) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(content), through);

    /// <summary>
    /// Writes <paramref name="content"/> to a temporary file beside <paramref name="path"/> and
    /// renames it over the path. <paramref name="through"/> wraps the stream the new content goes
    /// to, so a test can make the disk full or the folder refuse the file half-way.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content, Func<Stream, Stream>? through = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        // A temporary file left by a run that died mid-write (a container's process id repeats) goes;
        // anything else in the way stays, and the new file is only ever created, never opened, so a
        // pipe or a link there is neither blocked on nor followed.
        if (RegularFile.KindOf(temp) == FileKind.Regular) File.Delete(temp);
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var stream = through is null ? file : through(file);
                stream.Write(content);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            if (RegularFile.KindOf(temp) == FileKind.Regular)
                try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
