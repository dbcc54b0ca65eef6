namespace Swarmhold.Platform;

/// <summary>Moves a file that cannot be parsed out of the way, keeping it for a person to look at.</summary>
public static class DamagedFile
{
    /// <summary>
    /// Renames <paramref name="path"/> to path.damaged-&lt;UTC stamp&gt; (never over an earlier copy) and
    /// logs one warning; <paramref name="what"/> names the file, <paramref name="fallback"/> what the game does instead.
    /// False when the file could not be moved and is still in its place.
    /// </summary>
    public static bool SetAside(string path, string what, string problem, string fallback, EngineLog log)
    {
        var aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            log.Warning($"{what} {path} is damaged ({problem}); moved to {aside}, {fallback}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{what} {path} is damaged ({problem}) and could not be moved aside ({e.Message}); {fallback}.");
            return false;
        }
    }

    /// <summary>A name next to the file that nothing uses yet, an earlier damaged copy or anything else.</summary>
    public static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        for (int n = 2; RegularFile.KindOf(aside) != FileKind.Missing; n++) aside = path + ".damaged-" + stamp + "-" + n;
        return aside;
    }
}
