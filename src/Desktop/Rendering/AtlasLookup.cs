using System.Text;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// Text as UTF-8 for the atlas, each character it lacks replaced by the placeholder, which the
/// window layer would otherwise draw as a plain "?". Allocates nothing.
/// </summary>
internal sealed class AtlasLookup
{
    private readonly bool[] _basic = new bool[0x10000];
    private readonly HashSet<int> _astral = new();
    private readonly Rune _placeholder;

    public AtlasLookup(int[] codepoints)
    {
        foreach (int c in codepoints)
        {
            if (c < 0x10000) _basic[c] = true;
            else _astral.Add(c);
        }
        _placeholder = new Rune(Has(TextCharacters.Placeholder) ? TextCharacters.Placeholder : '?');
    }

    public bool Has(int codepoint) => codepoint < 0x10000 ? _basic[codepoint] : _astral.Contains(codepoint);

    /// <summary>Writes <paramref name="text"/> into <paramref name="utf8"/> (room for 4 bytes a character) and gives its length.</summary>
    public int Encode(string text, byte[] utf8)
    {
        int n = 0;
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf16(rest, out var rune, out int used);
            rest = rest[used..];
            if (!Has(rune.Value) && !Rune.IsControl(rune)) rune = _placeholder;
            n += rune.EncodeToUtf8(utf8.AsSpan(n));
        }
        return n;
    }
}
