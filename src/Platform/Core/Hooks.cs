using System.Collections.Concurrent;
using System.Reflection;

namespace Swarmhold.Platform.Core;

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

    private static readonly (string Method, Type[] Parameters, Hook Hook)[] Names =
    [
        ("OnLoad", [], Hook.Load), ("OnFirstFrame", [], Hook.FirstFrame), ("OnFrame", [], Hook.Frame),
        ("OnPhysicsStep", [], Hook.PhysicsStep), ("OnLateFrame", [], Hook.LateFrame), ("OnRemoved", [], Hook.Removed),
        ("OnFocusChanged", [typeof(bool)], Hook.FocusChanged), ("OnShown", [], Hook.Shown), ("OnHidden", [], Hook.Hidden),
        ("OnDebugDraw", [typeof(IDebugDraw)], Hook.DebugDraw),
    ];

    public static Hook For(Type type) => Cache.GetOrAdd(type, Compute);

    private static Hook Compute(Type type)
    {
        var hooks = Hook.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, parameters, hook) in Names)
        {
            // By signature, so a game method that merely shares a hook's name neither counts nor
            // makes the lookup ambiguous. The virtual's most derived override is what we get.
            var method = type.GetMethod(name, flags, null, parameters, null);
            if (method is not null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Component)
                && method.DeclaringType != typeof(Component))
                hooks |= hook;
        }
        return hooks;
    }
}
