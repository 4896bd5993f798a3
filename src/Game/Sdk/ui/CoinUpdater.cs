namespace OmbrixSDKSlim.UI;

/// <summary>A coin display that follows the SDK's stored amount, popping on every change when asked to.</summary>
public class CoinUpdater : CoinGroup
{
    public bool AutoPopAnimation = true;

    protected override void OnEnable()
    {
        base.OnEnable();
        StorageManagerBase.OnCoinsAmountChanged += coinsAmountChanged;
        SetCoins(StorageManager.Instance.CoinsAmount, false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StorageManagerBase.OnCoinsAmountChanged -= coinsAmountChanged;
    }

    private void coinsAmountChanged(int i_CoinsAmount) => SetCoins(i_CoinsAmount, AutoPopAnimation);
}
