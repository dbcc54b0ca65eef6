using System.Text;
using System.Text.Json;

namespace Swarmhold.Platform;

/// <summary>
/// One JSON value, kept as the bytes it was written as, so a value the game cannot interpret
/// goes back to the file unchanged. Reading it never throws: a string holding an unpaired
/// surrogate escape ("\ud800"), which the JSON library refuses to turn into text, is simply
/// not a string here.
/// </summary>
public readonly struct JsonValueText
{
    private readonly byte[]? _bytes;

    // Only the parser and the factories below make these, so the bytes are always one whole, valid value.
    private JsonValueText(byte[] utf8) => _bytes = utf8;

    // A default value reads as nothing at all rather than failing.
    private byte[] Bytes => _bytes ?? [];

    internal static JsonValueText FromChecked(byte[] utf8) => new(utf8);

    public ReadOnlySpan<byte> Utf8 => Bytes;

    public JsonValueKind Kind => Bytes.Length == 0 ? JsonValueKind.Undefined : Bytes[0] switch
    {
        (byte)'{' => JsonValueKind.Object,
        (byte)'[' => JsonValueKind.Array,
        (byte)'"' => JsonValueKind.String,
        (byte)'t' => JsonValueKind.True,
        (byte)'f' => JsonValueKind.False,
        (byte)'n' => JsonValueKind.Null,
        _ => JsonValueKind.Number,
    };

    public bool TryGetInt32(out int value)
    {
        value = 0;
        var reader = Reader();
        return Kind == JsonValueKind.Number && reader.Read() && reader.TryGetInt32(out value);
    }

    /// <summary>A number that fits a double; 1e999 and the like do not.</summary>
    public bool TryGetDouble(out double value)
    {
        value = 0;
        var reader = Reader();
        return Kind == JsonValueKind.Number && reader.Read() && reader.TryGetDouble(out value) && double.IsFinite(value);
    }

    public bool TryGetBoolean(out bool value)
    {
        value = Kind == JsonValueKind.True;
        return Kind is JsonValueKind.True or JsonValueKind.False;
    }

    public bool TryGetString(out string value)
    {
        value = "";
        if (Kind != JsonValueKind.String) return false;
        var reader = Reader();
        try
        {
            reader.Read();
            value = reader.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            return false; // an unpaired surrogate escape: JSON allows it, UTF-16 text does not
        }
    }

    /// <summary>The value as the file has it, on one line and cut short, for a message.</summary>
    public string Shown => JsonText.Shown(Bytes);

    public override string ToString() => Encoding.UTF8.GetString(Bytes);

    public static JsonValueText Of(int value) => Write(w => w.WriteNumberValue(value));

    public static JsonValueText Of(double value) => Write(w => w.WriteNumberValue(value));

    public static JsonValueText Of(bool value) => new(value ? "true"u8.ToArray() : "false"u8.ToArray());

    /// <summary>A string value; an unpaired surrogate in it is written as U+FFFD rather than refused.</summary>
    public static JsonValueText Of(string value) => Write(w => w.WriteStringValue(Encoding.UTF8.GetBytes(value)));

    /// <summary>A value written by <paramref name="write"/>, which writes exactly one.</summary>
    public static JsonValueText Write(Action<Utf8JsonWriter> write)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer)) write(writer);
        return new(buffer.ToArray());
    }

    private Utf8JsonReader Reader() => new(Bytes, new JsonReaderOptions { MaxDepth = JsonText.MaxDepth });
}

/// <summary>Small helpers the JSON stores share.</summary>
internal static class JsonText
{
    public const int MaxDepth = 64;

    private const int ShownLength = 40;

    /// <summary>JSON bytes as a message shows them: decoded, line breaks as spaces, long ones cut.</summary>
    public static string Shown(ReadOnlySpan<byte> utf8)
    {
        var text = Encoding.UTF8.GetString(utf8).Replace('\r', ' ').Replace('\n', ' ').Replace('\t', ' ');
        return text.Length <= ShownLength ? text : string.Concat(text.AsSpan(0, ShownLength), "…");
    }
}
