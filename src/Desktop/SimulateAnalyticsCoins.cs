using System.Globalization;
using QX.Game.Managers;
using QX.Platform.Analytics;

namespace QX.Desktop;

/// <summary>
/// The coins an app-metrics stream says were earned and spent: its "coins" events, each a signed change and the
/// balance after it, read in order from the balance the run started with. Each event's balance must follow from the
/// one before; the first that does not is kept as the break.
/// </summary>
internal sealed record CoinLedger(int Opening, long Earned, long Spent, int Changes, string? Break)
{
    public long Expected => Opening + Earned - Spent;

    public static CoinLedger Read(IEnumerable<AnalyticsEvent> events, int opening)
    {
        ArgumentNullException.ThrowIfNull(events);
        long earned = 0, spent = 0, balance = opening;
        int changes = 0;
        string? broken = null;
        foreach (var e in events)
        {
            if (e.Service != AppMetricsService.ServiceName || e.Name != CoinAnalytics.k_AM_Coins) continue;
            changes++;
            if (e[CoinAnalytics.k_Amount] is not long amount || e[CoinAnalytics.k_Balance] is not long after)
            {
                broken ??= $"coin change {changes} (level {e["level"]}) has no whole \"{CoinAnalytics.k_Amount}\" and \"{CoinAnalytics.k_Balance}\"";
                continue;
            }
            if (amount > 0) earned += amount;
            else spent -= amount;
            if (broken is null && balance + amount != after)
                broken = string.Create(CultureInfo.InvariantCulture, $"coin change {changes} (level {e["level"]}) says a change of {amount} took the balance to {after}, but it stood at {balance}");
            balance = after;
        }
        return new CoinLedger(opening, earned, spent, changes, broken);
    }

    /// <summary>"ok: …" when <paramref name="balance"/> is what the stream adds up to, else "mismatch: …" saying how.</summary>
    public string Verdict(int balance)
    {
        string sum = string.Create(CultureInfo.InvariantCulture,
            $"{Opening} at the start, {Earned} earned, {Spent} spent: {Expected} by the {Changes} coin changes of the analytics stream");
        if (Expected != balance)
            return SimulateAnalytics.MismatchPrefix + string.Create(CultureInfo.InvariantCulture, $"the balance is {balance} coins; {sum}")
                + (Break is null ? "" : "; where it went wrong: " + Break);
        if (Break is not null) return SimulateAnalytics.MismatchPrefix + string.Create(CultureInfo.InvariantCulture, $"the balance is {balance} coins as {sum}, but {Break}");
        return string.Create(CultureInfo.InvariantCulture, $"ok: the balance is {balance} coins; {sum}");
    }
}
