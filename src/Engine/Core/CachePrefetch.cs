using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Vexo.Engine.Core;

/// <summary>
/// Asks the processor to start loading an object's cache lines: a pass over thousands of scattered objects names
/// the one it reaches a few steps later, so that its wait overlaps the work on the ones before. Only a hint: it
/// changes nothing, and where the instruction is missing it does nothing.
/// </summary>
/// <remarks>
/// <see cref="Object"/> names an object's first two lines, which is all of most small objects, and all that a pass
/// that only tests a few of its fields should name: a line named and not read costs as much memory traffic as one
/// read. A larger object whose per-frame work reads it all names the rest of itself with <see cref="Rest{T}"/>,
/// once its first lines have arrived (its type is known only from them).
/// </remarks>
internal static class CachePrefetch
{
    /// <summary>How many members ahead a pass names: far enough for a load from memory to arrive, near enough to stay in cache.</summary>
    public const int Distance = 8;

    private const int LineBytes = 64;
    private const int FirstLinesBytes = 2 * LineBytes;

    // The reference is the address of the object's type pointer, one word into the object.
    private const int HeaderBytes = 8;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? obj)
    {
        if (Sse.IsSupported && obj is not null)
        {
            // The object may move afterwards, which only wastes the hint.
            byte* address = *(byte**)Unsafe.AsPointer(ref obj);
            Sse.Prefetch0(address);
            Sse.Prefetch0(address + LineBytes);
        }
    }

    /// <summary>The lines of <paramref name="obj"/> after those <see cref="Object"/> names; <typeparamref name="T"/> is its own, sealed, type.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Rest<T>(T? obj)
        where T : class
    {
        int end = InstanceSize<T>.Bytes - HeaderBytes;
        if (!Sse.IsSupported || obj is null || end <= FirstLinesBytes)
        {
            return;
        }

        byte* address = *(byte**)Unsafe.AsPointer(ref obj);
        for (int offset = FirstLinesBytes; offset < end; offset += LineBytes)
        {
            Sse.Prefetch0(address + offset);
        }

        // The object's start need not lie on a line's: its last byte may be one line further.
        Sse.Prefetch0(address + end - 1);
    }

    /// <summary>The same for a value outside the collected heap (a physics body's data, held by the physics library).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Value<T>(ref T value)
    {
        if (Sse.IsSupported)
        {
            byte* address = (byte*)Unsafe.AsPointer(ref value);
            Sse.Prefetch0(address);
            Sse.Prefetch0(address + LineBytes);
        }
    }

    /// <summary>How much room the heap gives an instance of <typeparamref name="T"/>, header included, read once off the allocator.</summary>
    internal static class InstanceSize<T>
        where T : class
    {
        public static readonly int Bytes = Measure();

        private static int Measure()
        {
            // An abstract type, an array or a string has no one size: nothing past the first lines is named.
            var type = typeof(T);
            if (type.IsAbstract || type.IsArray || type == typeof(string))
            {
                return 0;
            }

            // The first instance also sets up the type's allocation; the second is the instance alone.
            _ = RuntimeHelpers.GetUninitializedObject(type);
            long before = GC.GetAllocatedBytesForCurrentThread();
            _ = RuntimeHelpers.GetUninitializedObject(type);
            return (int)(GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
