using System.Globalization;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.UI;

namespace QX.Game.Managers;

/// <summary>
/// The slot machine's free-spin timer: the moment the current cooldown started, kept in the preference store, and
/// the seconds left until the next free spin measured against the local clock. A stored moment that cannot be
/// read, or one in the future because the clock was set back, never leaves the player with a negative or an
/// endless wait: the first gives the free spin, the second starts the cooldown again from now.
/// </summary>
public class SlotMachineManager : Singleton<SlotMachineManager>
{
    public const string k_Key = StorageKeys.k_SlotMachineLast;

    // the kind bits of a date-time's binary form: the top bit marks a local time stored as its universal instant
    private const ulong k_LocalMask = 0x8000_0000_0000_0000UL;
    private const ulong k_KindMask = 0xC000_0000_0000_0000UL;
    private const ulong k_UtcKind = 0x4000_0000_0000_0000UL;
    private const long k_TicksMask = 0x3FFF_FFFF_FFFF_FFFFL;

    private static readonly SlotMachineV2.SlotMachineData s_Unconfigured = new();

    /// <summary>Where the moment is kept; the running scene's store unless a test sets one.</summary>
    public IPreferenceStore? m_Store;

    private bool m_WarnedUnreadable;

    private IPreferenceStore Store => m_Store ?? SceneObject.Scene.Preferences;

    public static int Cooldown => (GameConfig.Instance?.SettingsData.SlotMachine ?? s_Unconfigured).Cooldown;

    /// <summary>Seconds until the free spin (truncated); negative while it is available.</summary>
    public int TimerSecCount
    {
        get
        {
            var store = Store;
            if (!store.HasKey(k_Key)) ClearTimer();
            var now = Clock.Current.UtcNow;
            if (!TryRead(store.GetString(k_Key), out var started))
            {
                if (!m_WarnedUnreadable) Log.Warning($"slot machine: the stored moment '{k_Key}' cannot be read; the free spin is given and the timer starts afresh");
                m_WarnedUnreadable = true;
                ClearTimer();
                started = DateTime.MinValue;
            }
            if (started == DateTime.MinValue) return int.MinValue;
            long elapsed = (now.Ticks - started.Ticks) / TimeSpan.TicksPerSecond;
            if (now.Ticks < started.Ticks)
            {
                // the clock went back past the start: waiting for it would take as long as it moved
                InitNewTimer();
                elapsed = 0;
            }
            return (int)Math.Clamp(Cooldown - elapsed, int.MinValue, int.MaxValue);
        }
    }

    public void InitNewTimer() => Store.SetString(k_Key, Write(Clock.Current.UtcNow));

    public void ClearTimer() => Store.SetString(k_Key, "0");

    /// <summary>The stored text of a moment: a local time's binary form, its universal ticks with the top bit set.</summary>
    public static string Write(DateTime i_Utc)
    {
        long ticks = DateTime.SpecifyKind(i_Utc, DateTimeKind.Utc).Ticks;
        return unchecked((long)((ulong)ticks | k_LocalMask)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads a stored moment as a universal time; "0" (and any time without a kind at the earliest tick) is the
    /// cleared value. Text that is no whole number, or ticks outside the calendar, cannot be read.
    /// </summary>
    public static bool TryRead(string? i_Text, out DateTime o_Utc)
    {
        o_Utc = DateTime.MinValue;
        if (!long.TryParse(i_Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)) return false;
        long ticks = value & k_TicksMask;
        if (ticks > DateTime.MaxValue.Ticks) return false;
        ulong kind = unchecked((ulong)value) & k_KindMask;
        if ((kind & k_LocalMask) != 0 || kind == k_UtcKind)
        {
            o_Utc = new DateTime(ticks, DateTimeKind.Utc);
            return true;
        }
        if (ticks == 0) return true;
        // a time without a kind: taken as the local clock's time of day
        var offset = Clock.Current.Now - Clock.Current.UtcNow;
        long utc = ticks - offset.Ticks;
        if (utc < 0 || utc > DateTime.MaxValue.Ticks) return false;
        o_Utc = new DateTime(utc, DateTimeKind.Utc);
        return true;
    }
}
