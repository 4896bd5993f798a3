/*
 * Checks that EnumValues<T>.IsDefined accepts declared members and rejects other numbers, over
 * enums with gaps, negative values and byte or long storage. A second test makes one call, forces
 * collections, then counts the bytes this thread allocates over a hundred more calls.
 */
using QX.Engine;

namespace QX.Engine.Tests.Util;

public sealed class EnumValuesTests
{
    private enum Gappy { A = -3, B = 0, C = 7, D = 1000 }
    private enum Small : byte { X = 1, Y = 2 }
    private enum Wide : long { Low = long.MinValue, High = long.MaxValue }

    [Fact]
    public void Members_are_defined_and_other_numbers_are_not_whatever_the_gaps_and_width()
    {
        Assert.All(Enum.GetValues<Gappy>(), v => Assert.True(EnumValues<Gappy>.IsDefined(v)));
        Assert.All(new[] { -4, -1, 1, 6, 8, 999, 1001, int.MinValue, int.MaxValue }, n => Assert.False(EnumValues<Gappy>.IsDefined((Gappy)n)));
        Assert.True(EnumValues<Small>.IsDefined(Small.Y));
        Assert.False(EnumValues<Small>.IsDefined((Small)0));
        Assert.False(EnumValues<Small>.IsDefined((Small)255));
        Assert.True(EnumValues<Wide>.IsDefined(Wide.Low));
        Assert.True(EnumValues<Wide>.IsDefined(Wide.High));
        // 0 lies between Low and High, so a check of the bounds alone would accept it.
        Assert.False(EnumValues<Wide>.IsDefined((Wide)0));
        // the same answers as the runtime's own check
        foreach (var e in Enum.GetValues<Ease>()) Assert.True(EnumValues<Ease>.IsDefined(e));
        Assert.Equal(Enum.IsDefined((Ease)(-1)), EnumValues<Ease>.IsDefined((Ease)(-1)));
    }

    [Fact]
    public void A_check_after_collections_allocates_nothing()
    {
        // Any one-time set-up for Gappy happens in this call, before the baseline is read.
        EnumValues<Gappy>.IsDefined(Gappy.C);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool all = true;
        for (int i = 0; i < 100; i++) all &= EnumValues<Gappy>.IsDefined(Gappy.D);
        // The counter is per thread, so tests running in parallel cannot disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(all);
    }
}
