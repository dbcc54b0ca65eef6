using System.Security.Cryptography;
using System.Text.Json;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Levels;

namespace Swarmhold.Game.Replays;

/// <summary>
/// A hash of what a level is made of: its file and the team and nickname tables, each as compact
/// JSON, so spacing, comments and line endings do not count and every value does.
/// </summary>
public static class LevelHash
{
    /// <summary>Hex SHA-256; a file that cannot be read gives a <see cref="LevelFileException"/>.</summary>
    public static string Of(ContentFolder content, string levelPath)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var path in new[] { levelPath, content.TeamsFile, content.NicknamesFile })
        {
            using var doc = JsonContentFile.Open(path, content.Display(path));
            var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
            using (var writer = new Utf8JsonWriter(buffer)) doc.RootElement.WriteTo(writer);
            sha.AppendData(buffer.WrittenSpan);
            // Keeps two files from hashing like one file with their contents run together.
            sha.AppendData([0]);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
