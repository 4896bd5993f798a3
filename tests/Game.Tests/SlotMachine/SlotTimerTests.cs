/*
 * Checks the countdown to the next free spin without the slot machine's screen. InitNewTimer
 * stores the current moment as text, and TimerSecCount derives the remaining seconds from that
 * text and the clock; a result below zero means the free spin is ready. Clock and store belong to
 * the test, so it can jump in time, change the local offset or plant a damaged value. The store is
 * assigned before the host launches, so the timer starts on it.
 */
using System.Globalization;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Managers;

namespace QX.Game.Tests.SlotMachine;

/// <summary>The free-spin timer on a clock the test moves, over a store of its own.</summary>
public sealed class SlotTimerTests : IDisposable
{
    private static readonly DateTime k_Start = new(2026, 6, 1, 9, 30, 0, DateTimeKind.Utc);

    private readonly GameHost m_Host;
    /// <summary>
    /// The local offset of two hours keeps local time and UTC apart, so mixing them up would show
    /// as an error of 7200 seconds.
    /// </summary>
    private readonly ManualClock m_Clock = new(k_Start, TimeSpan.FromHours(2));
    private readonly MemoryPreferenceStore m_Store = new();
    private readonly SlotMachineManager m_Timer;

    public SlotTimerTests()
    {
        m_Host = new GameHost(new GameHostOptions { Clock = m_Clock });
        m_Timer = new SceneObject(m_Host.Scene, nameof(SlotMachineManager)).AddComponent<SlotMachineManager>();
        m_Timer.m_Store = m_Store;
        m_Host.Launch();
    }

    public void Dispose() => m_Host.Dispose();

    private static int Cooldown => SlotMachineManager.Cooldown;

    [Fact]
    public void AFirstLaunchHasTheFreeSpinAndStoresTheClearedMoment()
    {
        Assert.True(m_Timer.TimerSecCount < 0);
        // The text 0 stands for no running cooldown, and the tests of unreadable values expect the
        // same text.
        Assert.Equal("0", m_Store.GetString(SlotMachineManager.k_Key));
    }

    /// <summary>
    /// Elapsed time counts in whole seconds: 299.5 counts as 299 and leaves 1, 300.9 counts as 300
    /// and leaves 0. After a day the count is -86100, so it goes on falling and is not held at -1.
    /// </summary>
    [Theory]
    [InlineData(0.0, 300)]
    [InlineData(1.0, 299)]
    [InlineData(299.5, 1)]
    [InlineData(300.0, 0)]
    [InlineData(300.9, 0)]
    [InlineData(301.0, -1)]
    [InlineData(86_400.0, 300 - 86_400)]
    public void TheFreeSpinReturnsOnceCooldownWholeSecondsHavePassed(double i_Seconds, int i_Expected)
    {
        // The rows above are written for a cooldown of 300; this fails first if the constant
        // changes.
        Assert.Equal(300, Cooldown);
        m_Timer.InitNewTimer();
        m_Clock.Advance(TimeSpan.FromSeconds(i_Seconds));
        Assert.Equal(i_Expected, m_Timer.TimerSecCount);
    }

    [Fact]
    public void AClockSetBackRestartsTheCooldownInsteadOfAddingTheJumpToTheWait()
    {
        m_Timer.InitNewTimer();
        m_Clock.Advance(TimeSpan.FromSeconds(100));
        // The clock now lies before the stored moment. Plain subtraction would give a wait of
        // 2,592,200 seconds, about 30 days; the timer must fall back to one full cooldown.
        m_Clock.Advance(TimeSpan.FromDays(-30));
        Assert.Equal(Cooldown, m_Timer.TimerSecCount);
        // the restarted cooldown runs from the new time on
        m_Clock.Advance(TimeSpan.FromSeconds(Cooldown + 1));
        Assert.Equal(-1, m_Timer.TimerSecCount);
    }

    [Fact]
    public void ChangingTheLocalTimeZoneDoesNotMoveTheWait()
    {
        m_Timer.InitNewTimer();
        m_Clock.Advance(TimeSpan.FromSeconds(50));
        // Moves local time by nine hours while the instant stays the same, so the 50 elapsed
        // seconds must still count as 50.
        m_Clock.LocalOffset = TimeSpan.FromHours(-7);
        Assert.Equal(Cooldown - 50, m_Timer.TimerSecCount);
    }

    /// <summary>
    /// The rows fail in different ways: soon is no number, 12.5 is no whole number, the 20-digit
    /// row overflows a long, and 4611686018427387903 is a valid long whose tick count lies beyond
    /// the largest DateTime.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("12.5")]
    [InlineData("-1")]
    [InlineData("99999999999999999999")]
    [InlineData("4611686018427387903")]
    [InlineData("9223372036854775807")]
    public void AStoredMomentThatCannotBeReadGivesTheFreeSpinAndASoundTimerAfterIt(string i_Stored)
    {
        m_Store.SetString(SlotMachineManager.k_Key, i_Stored);
        int timer = m_Timer.TimerSecCount;
        Assert.True(timer < 0, $"'{i_Stored}' gave {timer}");
        // Reading the timer also replaces the bad text, so the damage is met once and not on each
        // later read.
        Assert.Equal("0", m_Store.GetString(SlotMachineManager.k_Key));
        m_Timer.InitNewTimer();
        Assert.Equal(Cooldown, m_Timer.TimerSecCount);
    }

    [Fact]
    public void TheMomentIsStoredAsALocalTimesBinaryForm()
    {
        m_Timer.InitNewTimer();
        long stored = long.Parse(m_Store.GetString(SlotMachineManager.k_Key), CultureInfo.InvariantCulture);
        Assert.True(stored < 0, "the top bit marks a local time");
        var read = DateTime.FromBinary(stored);
        Assert.Equal(DateTimeKind.Local, read.Kind);
        // Compared as UTC, because the local form read back depends on the time zone of the
        // computer running the test.
        Assert.Equal(k_Start, read.ToUniversalTime());
        // and a moment written by .NET's own binary form reads back to the same instant
        var now = new DateTime(2026, 6, 1, 9, 25, 0, DateTimeKind.Utc);
        m_Store.SetString(SlotMachineManager.k_Key, now.ToLocalTime().ToBinary().ToString(CultureInfo.InvariantCulture));
        Assert.Equal(Cooldown - 300, m_Timer.TimerSecCount);
        // The UTC form has no local marker but names the same instant, so it must give the same
        // count.
        m_Store.SetString(SlotMachineManager.k_Key, now.ToBinary().ToString(CultureInfo.InvariantCulture));
        Assert.Equal(Cooldown - 300, m_Timer.TimerSecCount);
    }

    [Fact]
    public void TheStoreKeyIsTheOneTheStorageListNames() =>
        Assert.Equal("QX.Game.Managers.SlotMachineManager.Last", StorageKeys.k_SlotMachineLast);
}
