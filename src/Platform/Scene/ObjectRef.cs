using System.Diagnostics.CodeAnalysis;

namespace Swarmhold.Platform.Scene;

/// <summary>
/// A scene object as it is in one life. Copies of recyclable templates are handed out again
/// after they are destroyed; a plain reference kept from before would see the new copy as the
/// old object still standing. This one reads as gone once the life it was taken in is over.
/// Anything that keeps a recyclable object (or one of its parts) past a frame holds it this way.
/// </summary>
public readonly struct ObjectRef
{
    private readonly SceneObject? _obj;
    private readonly int _life;

    public ObjectRef(SceneObject? obj)
    {
        _obj = obj;
        _life = obj?.Life ?? 0;
    }

    public static implicit operator ObjectRef(SceneObject? obj) => new(obj);

    /// <summary>None given, or the object destroyed in the life it was taken in.</summary>
    public bool Exists() => _obj is not null && _obj.IsAlive && _obj.Life == _life;

    /// <summary>The object while that life lasts, else none.</summary>
    public SceneObject? Alive => Exists() ? _obj : null;

    public bool TryGet([NotNullWhen(true)] out SceneObject? obj)
    {
        obj = Alive;
        return obj is not null;
    }
}
