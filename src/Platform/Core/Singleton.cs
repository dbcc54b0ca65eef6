namespace Swarmhold.Platform.Core;

/// <summary>
/// A component type with one registered instance per engine: the last one loaded.
/// The registry lives on the engine, behind this static accessor.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Instance => Engine.Current?.GetSingleton(typeof(T)) as T;

    protected internal override void OnLoad() => Engine.RegisterSingleton(typeof(T), (T)GetComponent<T>()!);
}
