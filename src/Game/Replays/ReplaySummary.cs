using System.Text.Json;

namespace Swarmhold.Game.Replays;

/// <summary>Compares a replay's summary with the recorded one, leaving out what belongs to the machine or the session.</summary>
public static class ReplaySummary
{
    // Timing is the machine's; the log counts everything the engine logged since it started, lobby included.
    private static readonly string[] Ignored = ["sim_ms_per_frame", "sim_ms_per_frame_total", "alloc_bytes_per_frame", "alloc_bytes_per_frame_total", "log"];

    /// <summary>The first value that differs, as "path: replayed, the recording has recorded"; none when they agree.</summary>
    public static string? Difference(string recorded, string replayed)
    {
        using var a = JsonDocument.Parse(recorded);
        using var b = JsonDocument.Parse(replayed);
        return Compare("", a.RootElement, b.RootElement, top: true);
    }

    private static string? Compare(string path, JsonElement recorded, JsonElement replayed, bool top = false)
    {
        if (recorded.ValueKind != replayed.ValueKind) return Say(path, replayed, recorded);
        switch (recorded.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in recorded.EnumerateObject())
                {
                    if (top && Array.IndexOf(Ignored, p.Name) >= 0) continue;
                    string at = path.Length == 0 ? p.Name : path + "." + p.Name;
                    if (!replayed.TryGetProperty(p.Name, out var other)) return $"{at} is missing";
                    if (Compare(at, p.Value, other) is { } d) return d;
                }
                return null;
            case JsonValueKind.Array:
                int n = recorded.GetArrayLength(), m = replayed.GetArrayLength();
                if (n != m) return $"{path} has {m} entries, the recording {n}";
                for (int i = 0; i < n; i++)
                    if (Compare($"{path}[{i}]", recorded[i], replayed[i]) is { } d) return d;
                return null;
            default:
                return recorded.GetRawText() == replayed.GetRawText() ? null : Say(path, replayed, recorded);
        }
    }

    private static string Say(string path, JsonElement replayed, JsonElement recorded) =>
        $"{path} is {replayed.GetRawText()}, the recording has {recorded.GetRawText()}";
}
