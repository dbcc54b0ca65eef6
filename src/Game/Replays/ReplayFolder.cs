using System.Globalization;
using System.Text.RegularExpressions;

namespace Swarmhold.Game.Replays;

/// <summary>
/// The replays/ folder of the data folder: one file a level played, named by the time it was
/// written, so names sort oldest first; only the newest are kept.
/// </summary>
public static partial class ReplayFolder
{
    public const string NAME = "replays";
    public const string EXTENSION = ".replay";
    public const int KEEP = 50;

    public static string In(string dataFolder) => Path.Combine(dataFolder, NAME);

    /// <summary>A name for a new recording of the level at this build index, not yet taken.</summary>
    public static string NewPath(string folder, int buildIndex, DateTime utc)
    {
        string stem = string.Create(CultureInfo.InvariantCulture, $"{utc:yyyyMMdd-HHmmss-fff}-level{buildIndex}");
        string path = Path.Combine(folder, stem + EXTENSION);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}{EXTENSION}");
        return path;
    }

    /// <summary>Deletes the oldest recordings beyond <paramref name="keep"/>; files the game did not name are left alone.</summary>
    public static void Prune(string folder, int keep, EngineLog log)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*" + EXTENSION);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Old replays in {folder} could not be listed: {e.Message}");
            return;
        }
        var ours = new List<string>(files.Length);
        foreach (var f in files)
            if (OurName().IsMatch(Path.GetFileName(f))) ours.Add(f);
        // By name without the extension, so "…-level3" comes before the "…-level3-2" made after it.
        ours.Sort((a, b) => string.CompareOrdinal(Path.GetFileNameWithoutExtension(a), Path.GetFileNameWithoutExtension(b)));
        for (int i = 0; i < ours.Count - keep; i++)
        {
            try { File.Delete(ours[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Old replay {ours[i]} could not be deleted: {e.Message}");
            }
        }
    }

    [GeneratedRegex(@"^\d{8}-\d{6}-\d{3}-level\d+(-\d+)?\.replay$")]
    private static partial Regex OurName();
}
