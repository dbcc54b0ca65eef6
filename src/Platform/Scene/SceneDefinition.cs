namespace Swarmhold.Platform.Scene;

/// <summary>One entry of the build list: a scene name and the code that fills the scene.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Engine> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action<Engine> Build { get; }
}
