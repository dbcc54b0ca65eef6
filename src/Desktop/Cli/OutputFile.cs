using Swarmhold.Platform;

namespace Swarmhold.Desktop.Cli;

/// <summary>
/// Checks, before a run starts, that a file it will write can be written, so a long run does not
/// end in a failure to save its result.
/// </summary>
internal static class OutputFile
{
    /// <summary>Why <paramref name="path"/> cannot be written (naming <paramref name="option"/>), or null when it can.</summary>
    public static string? Problem(string path, string option)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} {path}: not a usable path ({e.Message})";
        }
        if (Directory.Exists(full)) return $"{option} {path}: is a folder";
        // Writing into a pipe or a device would block or go nowhere.
        var kind = RegularFile.KindOf(full);
        if (kind is not (FileKind.Missing or FileKind.Regular)) return $"{option} {path}: is {RegularFile.Describe(kind)}, not a regular file";
        var folder = Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(folder);
            // A file of our own next to it tells whether the folder takes new files.
            using var probe = new FileStream(Path.Combine(folder, $".swarmhold-probe-{Environment.ProcessId}-{Guid.NewGuid():N}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option} {path}: cannot write in {folder} ({e.Message})";
        }
        if (File.Exists(full) && File.GetAttributes(full).HasFlag(FileAttributes.ReadOnly)) return $"{option} {path}: the file is read-only";
        return null;
    }
}
