namespace Swarmhold.Platform.Animation;

/// <summary>
/// Bool and float parameters addressed by id. Switching the object on resets every parameter
/// to its default, as a freshly enabled controller would.
/// </summary>
[Reusable]
public sealed class Animator : Component
{
    // One array of records: a lookup touches one block of memory, which matters with thousands of rigs.
    private struct Parameter
    {
        public int Id;
        public float Value;
        public float Default;
        public bool IsBool;
    }

    [ResetInPlace] private Parameter[] _parameters = new Parameter[4];

    /// <summary>The parameters' block, for the rig pass to load ahead.</summary>
    internal object ParameterBlock => _parameters;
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
        if (_count == _parameters.Length) Array.Resize(ref _parameters, _count * 2);
        _parameters[_count++] = new Parameter { Id = id, Value = value, Default = value, IsBool = isBool };
    }

    private int IndexOf(int id)
    {
        var parameters = _parameters;
        for (int i = 0; i < _count; i++)
            if (parameters[i].Id == id) return i;
        return -1;
    }

    public bool HasParameter(int id) => IndexOf(id) >= 0;

    public void SetBool(int id, bool value)
    {
        int i = IndexOf(id);
        if (i >= 0) _parameters[i].Value = value ? 1 : 0;
    }

    public bool GetBool(int id)
    {
        int i = IndexOf(id);
        return i >= 0 && _parameters[i].Value != 0;
    }

    public void SetFloat(int id, float value)
    {
        int i = IndexOf(id);
        if (i >= 0) _parameters[i].Value = value;
    }

    public float GetFloat(int id)
    {
        int i = IndexOf(id);
        return i >= 0 ? _parameters[i].Value : 0;
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < _count; i++) _parameters[i].Value = _parameters[i].Default;
    }

    internal override void OnActivatedInternal() => ResetToDefaults();
}

/// <summary>
/// Poses bones from an animator's parameters once per frame, after the routines and before the
/// late hooks. A rig sets every bone it animates, so a late twist lands on a fresh pose.
/// </summary>
public abstract class AnimationRig : Component
{
    public abstract void Pose(float deltaTime);

    /// <summary>
    /// The rig reads and writes nothing but its own object, its children and their components,
    /// so many such rigs may pose at the same time on different threads.
    /// </summary>
    public bool PosesOnItsOwn { get; protected set; }

    /// <summary>The animator whose parameters the rig reads: the pass loads it a few rigs ahead.</summary>
    public Animator? Animator { get; set; }
}
