/*
 * Checks the holders that pass a network's ad events on to subscribers: who is called, in what
 * order and under which placement name, and how error codes given as text are read. No scene is
 * needed, as the tests call the On... methods themselves.
 */
using OmbrixSDKSlim;

namespace QX.Game.Tests.Ads;

public sealed class CallbackHolderTests
{
    [Fact]
    public void ARequestHearsTheGlobalSubscribersFirstAndTheNextRequestReplacesItsCallbacks()
    {
        var heard = new List<string>();
        var global = new RewardVideoEvents();
        global.CloseEvent += (p, ok) => heard.Add($"global {p} {ok}");
        var request = new RewardVideoEvents();

        request.ResetCallbacks(global, null, null, (p, ok) => heard.Add($"first {p} {ok}"), null, "RV_Revive");
        // The second reset drops the first close callback and does not add the global subscribers
        // twice, so one close gives two entries.
        request.ResetCallbacks(global, null, null, (p, ok) => heard.Add($"second {p} {ok}"), null, "None");
        request.OnClosed(true);

        Assert.Equal(["global RV_Revive True", "second RV_Revive True"], heard); // "None" kept the earlier name
    }

    [Fact]
    public void AppendingAddsTheOtherHoldersSubscribersAndEmptyEventsRaiseNothing()
    {
        var heard = new List<string>();
        var other = new InterstitialEvents();
        other.ShownEvent += p => heard.Add("other " + p);
        var holder = new InterstitialEvents { PlacementId = "between_levels" };
        holder.ShownEvent += p => heard.Add("own " + p);
        // Appended subscribers come after the holder's own, unlike ResetCallbacks, which puts the
        // global ones first.
        holder.InjectCallBacks(other, true);
        holder.OnShownSuccess();
        // These two events have no subscribers and must pass without an exception.
        holder.OnClosed();
        holder.OnShownFailed(new IAdNetworkError(3, "unit"));
        Assert.Equal(["own between_levels", "other between_levels"], heard);

        var banner = new BannerEvents();
        banner.OnShown();
        banner.OnDestroyed();
        Assert.Equal("None", banner.PlacementId);
    }

    /// <summary>
    /// Text that is no number gives 0 instead of an exception, and ToString prints the parsed code:
    /// "timeout" becomes "0 : rewarded_unit".
    /// </summary>
    [Theory]
    [InlineData("204", 204)]
    [InlineData("-3", -3)]
    [InlineData("timeout", 0)]
    [InlineData("", 0)]
    public void ErrorCodesGivenAsTextAreDecimalOrZero(string i_Code, int i_Expected)
    {
        var error = new IAdNetworkError(i_Code, "rewarded_unit");
        Assert.Equal(i_Expected, error.code);
        Assert.Equal($"{i_Expected} : rewarded_unit", error.ToString());
    }
}
