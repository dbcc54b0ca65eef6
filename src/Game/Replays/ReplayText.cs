/*
 * Turns values and key names into the words of the replay text and back. Token and Quote write a
 * value, and TryValue reads either form, returning null on success and otherwise the problem as a
 * phrase for a message. KeyName and TryKey share one table built from the Key enum, so the two
 * directions cannot drift apart. The default delta and screen are what ReplayWriter measures its
 * first frame line against.
 */
using System.Text;

namespace Swarmhold.Game.Replays;

/// <summary>The small pieces of the replay text: bare words, quoted strings, key names.</summary>
internal static class ReplayText
{
    /// <summary>A frame's delta until a line says otherwise: the headless run's 1/60 s.</summary>
    public const float DEFAULT_DELTA = 1f / 60f;
    public const int MAX_STRING = 4096;

    public static readonly Vec2 DefaultScreen = new(1280, 720);

    private static readonly string[] KeyNames = BuildKeyNames();

    private static string[] BuildKeyNames()
    {
        var names = new string[(int)Key.Count];
        // The index is the enum value, so Key must run from 0 to Count without gaps. Renaming a
        // member changes the word used in the replay text.
        for (int i = 0; i < names.Length; i++) names[i] = ((Key)i).ToString().ToLowerInvariant();
        return names;
    }

    public static string KeyName(Key key) => KeyNames[(int)key];

    public static bool TryKey(string name, out Key key)
    {
        for (int i = 0; i < KeyNames.Length; i++)
        {
            // The match is exact and the table is lower case, so a name with a capital letter is
            // not found.
            if (KeyNames[i] != name) continue;
            key = (Key)i;
            return true;
        }
        key = default;
        return false;
    }

    public static string KeyList => string.Join(", ", KeyNames);

    /// <summary>The text as a bare word when it can stand as one, else quoted.</summary>
    public static string Token(string text)
    {
        // An empty text would leave nothing on the line, and TryValue reports nothing as a missing
        // value; quoted, it reads back as empty.
        if (text.Length == 0) return Quote(text);
        foreach (char c in text)
            if (c <= ' ' || c > '~' || c is '"' or '\\' or '#') return Quote(text);
        return text;
    }

    /// <summary>In double quotes, with JSON's escapes.</summary>
    public static string Quote(string text) => RecordSerializer.Quote(text);

    /// <summary>
    /// A bare word or a quoted string that makes up the whole of <paramref name="text"/>; the
    /// problem in words when it is neither (an unclosed quote, a bad or unpaired escape).
    /// </summary>
    public static string? TryValue(string text, out string value)
    {
        value = "";
        if (text.Length == 0) return "a value is missing";
        if (text[0] != '"')
        {
            foreach (char c in text)
                if (c <= ' ' || c == '"' || c == '\\') return "a value with spaces, quotes or backslashes must be in double quotes";
            value = text;
            return null;
        }
        // Decoding never lengthens the text, since each escape shrinks, so this capacity is
        // enough.
        var sb = new StringBuilder(text.Length);
        int i = 1;
        while (true)
        {
            if (i >= text.Length) return "the quoted string is not closed";
            char c = text[i++];
            if (c == '"') break;
            if (c < ' ') return "a control character inside a quoted string";
            if (c != '\\')
            {
                // Text decoded from strict UTF-8 holds surrogates only in whole pairs.
                sb.Append(c);
                continue;
            }
            if (i >= text.Length) return "the quoted string ends in the middle of an escape";
            char e = text[i++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'u':
                    // Here i stands on the first hex digit; TryHex4 does its own length check, so
                    // a text that ends early is reported, not overrun.
                    if (!TryHex4(text, i, out char u)) return "\\u must be followed by four hex digits";
                    i += 4;
                    if (char.IsLowSurrogate(u)) return $"an unpaired surrogate escape \\u{(int)u:x4}";
                    if (char.IsHighSurrogate(u))
                    {
                        if (i + 6 > text.Length || text[i] != '\\' || text[i + 1] != 'u' || !TryHex4(text, i + 2, out char low) || !char.IsLowSurrogate(low))
                            return $"an unpaired surrogate escape \\u{(int)u:x4}";
                        sb.Append(u).Append(low);
                        i += 6;
                        continue;
                    }
                    sb.Append(u);
                    break;
                default: return $"an unknown escape \\{e}";
            }
        }
        // The loop stopped just past the closing quote, so anything left over, even a space, is
        // refused.
        if (i != text.Length) return "text follows the closing quote";
        if (sb.Length > MAX_STRING) return $"the string is longer than {MAX_STRING} characters";
        value = sb.ToString();
        return null;
    }

    private static bool TryHex4(string text, int at, out char c)
    {
        c = '\0';
        if (at + 4 > text.Length) return false;
        int v = 0;
        for (int k = 0; k < 4; k++)
        {
            int d = HexDigit(text[at + k]);
            if (d < 0) return false;
            // Each digit shifts the earlier ones up by four bits: 00e9 goes 0, 0, 14, then 14 * 16
            // + 9 = 233.
            v = v * 16 + d;
        }
        c = (char)v;
        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
