namespace Swarmhold.Platform;

/// <summary>Moves a file that cannot be parsed out of the way, keeping it for a person to look at.</summary>
public static class DamagedFile
{
    /// <summary>
    /// Renames <paramref name="path"/> to path.damaged-&lt;UTC stamp&gt; (never over an earlier copy) and
    /// logs one warning; <paramref name="what"/> names the file, <paramref name="fallback"/> what the game does instead.
    /// </summary>
    public static void SetAside(string path, string what, string problem, string fallback, EngineLog log)
    {
        var aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            log.Warning($"{what} {path} is damaged ({problem}); moved to {aside}, {fallback}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{what} {path} is damaged ({problem}) and could not be moved aside ({e.Message}); {fallback}.");
        }
    }

    /// <summary>A name next to the file that no earlier damaged copy uses.</summary>
    public static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n;
        return aside;
    }
}
