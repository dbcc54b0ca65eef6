using System.Text.Json;
using System.Text.Unicode;
using Swarmhold.Platform;

namespace Swarmhold.Game.Content.Levels;

/// <summary>Reads a JSON content file into a root node, turning every I/O, encoding or syntax fault into one line.</summary>
internal static class JsonContentFile
{
    /// <summary>Content files are small; anything bigger is not a level.</summary>
    public const long MAX_BYTES = 1 << 20;

    internal static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    public static JsonDocument Open(string path, string displayName) => Parse(ReadBytes(path, displayName), displayName);

    /// <summary>
    /// The file's bytes. Only a regular file is opened: a named pipe would block the game until
    /// someone writes to it, and a device such as /dev/zero never ends.
    /// </summary>
    private static byte[] ReadBytes(string path, string displayName)
    {
        var kind = RegularFile.KindOf(path);
        if (kind == FileKind.Missing) throw new LevelFileException($"{displayName}: file not found");
        if (kind != FileKind.Regular) throw new LevelFileException($"{displayName}: {RegularFile.Describe(kind)}, not a regular file");
        try
        {
            return RegularFile.ReadAllBytes(path, MAX_BYTES);
        }
        catch (FileRefusedException e)
        {
            if (e.Message == $"{path}: file is larger than {RegularFile.SizeText(MAX_BYTES)}")
                throw new LevelFileException($"{displayName}: file is larger than {MAX_BYTES / 1024} KB");
            // The file changed under us, or cannot be read: its own words, under the name the player knows.
            var reason = e.Message.StartsWith(path, StringComparison.Ordinal) ? e.Message[path.Length..].TrimStart(':', ' ') : e.Message;
            throw new LevelFileException($"{displayName}: {reason}");
        }
    }

    public static JsonDocument Parse(ReadOnlyMemory<byte> bytes, string displayName)
    {
        var span = bytes.Span;
        // Editors on some systems save UTF-8 with a byte order mark, which the JSON reader refuses.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        else if (span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
            throw new LevelFileException($"{displayName}: line 1, column 1: not UTF-8 text (the file is saved as UTF-16; save it as UTF-8)");
        RefuseInvalidUtf8(bytes.Span, displayName);

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            throw new LevelFileException($"{displayName}: line {line}, column {column}: not valid JSON ({Reason(bytes.Span, e)})");
        }
        try
        {
            JsonTextCheck.Check(bytes.Span, displayName);
            return doc;
        }
        catch
        {
            doc.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The JSON reader lets broken UTF-8 through inside strings and comments and only fails when a
    /// string is read, with an exception of its own; the whole file is checked here instead.
    /// </summary>
    private static void RefuseInvalidUtf8(ReadOnlySpan<byte> bytes, string displayName)
    {
        if (Utf8.IsValid(bytes)) return;
        int at = 0;
        while (at < bytes.Length && System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out int used) == System.Buffers.OperationStatus.Done)
            at += used;
        int line = 1, lineStart = 0;
        for (int i = 0; i < at; i++)
            if (bytes[i] == (byte)'\n') { line++; lineStart = i + 1; }
        throw new LevelFileException(
            $"{displayName}: line {line}, column {at - lineStart + 1}: not UTF-8 text (byte 0x{bytes[at]:X2} does not begin a valid character)");
    }

    /// <summary>The reader's own words for an empty or cut-off file say little to a designer.</summary>
    private static string Reason(ReadOnlySpan<byte> bytes, JsonException e)
    {
        bool blank = true;
        foreach (var b in bytes)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) { blank = false; break; }
        if (blank) return "the file is empty";
        if (e.Message.StartsWith("Expected depth to be zero", StringComparison.Ordinal))
            return "the file ends before every object and array is closed; is it cut off?";
        if (e.Message.Contains("maximum configured depth", StringComparison.Ordinal))
            return $"nested more than {Options.MaxDepth} deep";
        return FirstSentence(e.Message);
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        var s = (cut > 0 ? message[..cut] : message).Trim();
        // The reader quotes the bytes it stopped at, control characters included.
        return string.Concat(s.TrimEnd('.', ' ').Select(c => char.IsControl(c) ? '?' : c));
    }
}
