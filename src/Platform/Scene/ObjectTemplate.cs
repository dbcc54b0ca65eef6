using System.Numerics;

namespace Swarmhold.Platform.Scene;

/// <summary>A named builder of scene objects, with the template's own pose and scale.</summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action<SceneObject> Build { get; }
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public Vector3 LocalScale { get; init; } = Vector3.One;

    /// <summary>
    /// Copies passed to <see cref="Engine.Recycle"/> are kept and handed out again by
    /// <see cref="Engine.Instantiate"/>, reset to new. Only for copies nobody keeps a reference to
    /// once they are gone.
    /// </summary>
    public bool Recyclable { get; init; }
}
