using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Contrail.Engine.Core;

/// <summary>Tells the processor which objects a loop will reach soon, so their memory is on its way by then.</summary>
internal static class MemoryHint
{
    /// <summary>Whether this processor takes the hint; where it does not, a loop can skip finding what to ask for.</summary>
    public static bool Available => Sse.IsSupported;

    /// <summary>
    /// Starts loading the first two cache lines of an object (its header and first fields). Only a hint: it
    /// changes nothing the program sees, and an address the collector has just moved is harmless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? target)
    {
        if (!Available || target is null) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref target);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
    }

    /// <summary>Starts loading the cache line that holds one element of an array of plain values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T item) where T : unmanaged
    {
        if (!Available) return;
        Sse.Prefetch0(Unsafe.AsPointer(ref item));
    }
}
