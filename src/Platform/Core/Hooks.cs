using System.Collections.Concurrent;
using System.Reflection;

namespace Swarmhold.Platform;

[Flags]
internal enum Hook
{
    None = 0,
    Load = 1 << 0,
    FirstFrame = 1 << 1,
    Frame = 1 << 2,
    PhysicsStep = 1 << 3,
    LateFrame = 1 << 4,
    Removed = 1 << 5,
    FocusChanged = 1 << 6,
    Shown = 1 << 7,
    Hidden = 1 << 8,
    DebugDraw = 1 << 9,
}

/// <summary>Finds, once per component type, which hooks the type overrides.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hook> Cache = new();

    private static readonly (string Method, Hook Hook)[] Names =
    [
        ("OnLoad", Hook.Load), ("OnFirstFrame", Hook.FirstFrame), ("OnFrame", Hook.Frame),
        ("OnPhysicsStep", Hook.PhysicsStep), ("OnLateFrame", Hook.LateFrame), ("OnRemoved", Hook.Removed),
        ("OnFocusChanged", Hook.FocusChanged), ("OnShown", Hook.Shown), ("OnHidden", Hook.Hidden),
        ("OnDebugDraw", Hook.DebugDraw),
    ];

    public static Hook For(Type type) => Cache.GetOrAdd(type, Compute);

    private static Hook Compute(Type type)
    {
        var hooks = Hook.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, hook) in Names)
        {
            var method = type.GetMethod(name, flags);
            if (method is not null && method.DeclaringType != typeof(Component)) hooks |= hook;
        }
        return hooks;
    }
}
