/*
 * Checks what a coin change sends to the bound app metrics service, and that with no service bound
 * it is only stored and allocates no memory.
 */
using QX.Game.Managers;

namespace QX.Game.Tests.Analytics;

public sealed class CoinAnalyticsTests
{
    [Fact]
    public void Each_coin_change_reaches_a_bound_app_metrics_service_with_its_amount_and_the_balance_after_it()
    {
        using var stage = new AnalyticsStage().Settle();
        stage.Services.Clear();
        CoinManager.Instance.AddCoin(5);
        CoinManager.Instance.AddCoin(-2);
        CoinManager.Instance.AddCoin(0);
        var rows = stage.Services.Named(FakeAppMetrics.k_Name, CoinAnalytics.k_AM_Coins);
        // L marks a long amount and i an int balance: 0 + 5 = 5, then 5 - 2 = 3. The change of 0
        // gives no row.
        Assert.Equal(["5L 5i", "-2L 3i"], rows.Select(r => r[CoinAnalytics.k_Amount] + " " + r[CoinAnalytics.k_Balance]));
    }

    [Fact]
    public void Without_a_service_to_hear_it_a_coin_change_is_stored_and_makes_nothing()
    {
        using var stage = new AnalyticsStage(bind: false).Settle();
        // Three changes run first, so one-time allocations fall outside the measured hundred;
        // together they make 103.
        for (int i = 0; i < 3; i++) CoinManager.Instance.AddCoin(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) CoinManager.Instance.AddCoin(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(103, stage.Storage.CoinCount);
        Assert.Empty(stage.Services.Rows);
    }
}
