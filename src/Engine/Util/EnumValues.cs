using System.Runtime.CompilerServices;

namespace QX.Engine;

/// <summary>
/// Whether a value names a member of an enum, from a table made once. The runtime's own check reads the enum's
/// members from a per-type cache that the collector may drop, so a check in play could allocate it again after a
/// collection; this one never allocates.
/// </summary>
public static class EnumValues<T> where T : struct, Enum
{
    private static readonly long[] s_Sorted = [.. Enum.GetValues<T>().Select(ToLong).Distinct().Order()];

    public static bool IsDefined(T value) => Array.BinarySearch(s_Sorted, ToLong(value)) >= 0;

    private static long ToLong(T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, short>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };
}
