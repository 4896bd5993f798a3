using OmbrixSDKSlim;

namespace QX.Game.Managers;

/// <summary>
/// Reports every change of the coin balance to the app-metrics stream, so the stream alone tells what was earned and
/// spent: event "coins" with the signed change ("amount": positive earned, negative spent) and the balance after it.
/// The level rows and the store and slot rows say that something was bought or won, never for how many coins.
/// </summary>
public static class CoinAnalytics
{
    public const string k_AM_Coins = "coins";
    public const string k_Amount = "amount";
    public const string k_Balance = "balance";

    // the rows carry boxed values; a pickup worth what the last one was reuses its box
    private static object? s_AmountBox;

    /// <summary>
    /// One change; nothing is sent for a change of nothing, before the analytics manager exists, or while no app-metrics
    /// service is bound to hear it (a headless run): the event's boxed balance is made only for a listener.
    /// </summary>
    public static void Report(int i_Balance, long i_Change)
    {
        if (i_Change == 0 || AnalyticsManager.IsInstanceNull || AnalyticsSdks.AppMetrics is null) return;
        if (s_AmountBox is not long last || last != i_Change) s_AmountBox = i_Change;
        AnalyticsManager.Instance.LogAppMetricaEvent(k_AM_Coins, (k_Amount, s_AmountBox), (k_Balance, i_Balance));
    }
}
