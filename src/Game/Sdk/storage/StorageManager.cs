namespace OmbrixSDKSlim;

/// <summary>The game's record: adds the coin balance and the headshot counter of the level being played.</summary>
public class StorageManager : StorageManagerBase
{
    public int HeadshotCount;

    public int CoinCount { get => GetInt(StorageKeys.k_CoinCount); set => SetInt(StorageKeys.k_CoinCount, value); }
}
