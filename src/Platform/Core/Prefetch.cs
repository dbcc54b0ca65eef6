using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Swarmhold.Platform.Core;

/// <summary>
/// Asks the processor to start loading an object a pass will reach a few steps later. The
/// per-frame passes walk thousands of small objects scattered over the heap, and a walk that
/// follows a reference to a reference waits on memory at every step otherwise. Only a hint: a
/// stale or moved address costs nothing but the wasted load.
/// </summary>
internal static class Prefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (Sse.IsSupported && o is not null) Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref o));
    }
}
