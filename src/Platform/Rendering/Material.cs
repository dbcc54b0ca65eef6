/*
 * Keeps a base colour and named colours, the latter in two parallel arrays searched linearly by
 * exact name; SetColor alone writes entries, for Clone too, so a name is held at most once.
 */
namespace Swarmhold.Platform.Rendering;

/// <summary>A base colour plus named colour properties (for example "_EmissionColor").</summary>
public sealed class Material
{
    /// <summary>
    /// Slot i pairs with slot i of the values; slots from _count on are unused.
    /// </summary>
    private string[] _names = new string[2];
    private ColorRgba[] _values = new ColorRgba[2];
    private int _count;

    public Material(string name, ColorRgba color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public ColorRgba Color { get; set; }

    /// <summary>
    /// The copy fills its own arrays, so a later SetColor on either material leaves the other
    /// unchanged.
    /// </summary>
    public Material Clone()
    {
        var m = new Material(Name, Color);
        for (int i = 0; i < _count; i++) m.SetColor(_names[i], _values[i]);
        return m;
    }

    public void SetColor(string property, ColorRgba value)
    {
        for (int i = 0; i < _count; i++)
            if (_names[i] == property) { _values[i] = value; return; }
        // Both arrays grow together to stay paired: a third name takes them from 2 to 4.
        if (_count == _names.Length)
        {
            Array.Resize(ref _names, _count * 2);
            Array.Resize(ref _values, _count * 2);
        }
        _names[_count] = property;
        _values[_count++] = value;
    }

    public ColorRgba GetColor(string property)
    {
        for (int i = 0; i < _count; i++)
            if (_names[i] == property) return _values[i];
        // A stored Clear looks the same as a missing name; HasColor tells them apart.
        return ColorRgba.Clear;
    }

    public bool HasColor(string property)
    {
        for (int i = 0; i < _count; i++)
            if (_names[i] == property) return true;
        return false;
    }

    public const string Emission = "_EmissionColor";

    /// <summary>The emission colour, black when unset.</summary>
    public ColorRgba EmissionColor => HasColor(Emission) ? GetColor(Emission) : ColorRgba.Black;
}
