namespace Swarmhold.Platform;

/// <summary>
/// Bool and float parameters addressed by id. Switching the object on resets every parameter
/// to its default, as a freshly enabled controller would.
/// </summary>
public sealed class Animator : Component
{
    private int[] _ids = new int[4];
    private float[] _values = new float[4];
    private float[] _defaults = new float[4];
    private bool[] _isBool = new bool[4];
    private int _count;

    /// <summary>The fixed 32-bit FNV-1a hash of a parameter name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char ch in name)
            {
                hash ^= (byte)ch;
                hash *= 16777619;
                if (ch > 0xFF)
                {
                    hash ^= (byte)(ch >> 8);
                    hash *= 16777619;
                }
            }
            return (int)hash;
        }
    }

    public void AddBool(string name, bool defaultValue = false) => Add(StringToHash(name), defaultValue ? 1 : 0, true);
    public void AddFloat(string name, float defaultValue = 0) => Add(StringToHash(name), defaultValue, false);

    private void Add(int id, float value, bool isBool)
    {
        if (IndexOf(id) >= 0) return;
        if (_count == _ids.Length)
        {
            Array.Resize(ref _ids, _count * 2);
            Array.Resize(ref _values, _count * 2);
            Array.Resize(ref _defaults, _count * 2);
            Array.Resize(ref _isBool, _count * 2);
        }
        _ids[_count] = id;
        _values[_count] = value;
        _defaults[_count] = value;
        _isBool[_count] = isBool;
        _count++;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _count; i++)
            if (_ids[i] == id) return i;
        return -1;
    }

    public bool HasParameter(int id) => IndexOf(id) >= 0;

    public void SetBool(int id, bool value)
    {
        int i = IndexOf(id);
        if (i >= 0) _values[i] = value ? 1 : 0;
    }

    public bool GetBool(int id)
    {
        int i = IndexOf(id);
        return i >= 0 && _values[i] != 0;
    }

    public void SetFloat(int id, float value)
    {
        int i = IndexOf(id);
        if (i >= 0) _values[i] = value;
    }

    public float GetFloat(int id)
    {
        int i = IndexOf(id);
        return i >= 0 ? _values[i] : 0;
    }

    public void ResetToDefaults() => Array.Copy(_defaults, _values, _count);

    internal override void OnActivatedInternal() => ResetToDefaults();
}

/// <summary>
/// Poses bones from an animator's parameters once per frame, after the routines and before the
/// late hooks. A rig sets every bone it animates, so a late twist lands on a fresh pose.
/// </summary>
public abstract class AnimationRig : Component
{
    public abstract void Pose(float deltaTime);
}
