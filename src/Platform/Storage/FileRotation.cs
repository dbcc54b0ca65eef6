namespace Swarmhold.Platform;

/// <summary>Keeps a file that only grows, a log, to a bounded size on disk.</summary>
public static class FileRotation
{
    /// <summary>
    /// Renames path to path.1, path.1 to path.2 and so on, dropping path.<paramref name="keep"/>.
    /// Throws the IOException of a rename that fails; the files already moved stay moved.
    /// </summary>
    public static void Rotate(string path, int keep)
    {
        for (int n = keep - 1; n >= 1; n--)
        {
            var older = path + "." + n;
            if (RegularFile.KindOf(older) != FileKind.Missing) File.Move(older, path + "." + (n + 1), overwrite: true);
        }
        if (keep >= 1) File.Move(path, path + ".1", overwrite: true);
        else File.Delete(path);
    }
}
