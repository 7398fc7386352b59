using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Vexo.Engine.Core;

/// <summary>
/// Asks the processor to start loading an object's first cache lines: a pass over thousands of scattered objects
/// names the one it reaches a few steps later, so that its wait overlaps the work on the ones before. Only a hint:
/// it changes nothing, and where the instruction is missing it does nothing.
/// </summary>
internal static class CachePrefetch
{
    /// <summary>How many members ahead a pass names: far enough for a load from memory to arrive, near enough to stay in cache.</summary>
    public const int Distance = 8;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? obj)
    {
        if (Sse.IsSupported && obj is not null)
        {
            // The reference is the object's address; the object may move afterwards, which only wastes the hint.
            byte* address = *(byte**)Unsafe.AsPointer(ref obj);
            Sse.Prefetch0(address);
            Sse.Prefetch0(address + 64);
        }
    }

    /// <summary>The same for a value outside the collected heap (a physics body's data, held by the physics library).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Value<T>(ref T value)
    {
        if (Sse.IsSupported)
        {
            byte* address = (byte*)Unsafe.AsPointer(ref value);
            Sse.Prefetch0(address);
            Sse.Prefetch0(address + 64);
        }
    }
}
