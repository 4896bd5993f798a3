using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Managers;

/// <summary>
/// The one place that changes the stored coin balance; every change, spending included, is announced with the new
/// balance and the amount added.
/// </summary>
public sealed class CoinManager
{
    public delegate void CoinPickUpListener(int i_CoinCount, int i_CoinAdd);

    public static event CoinPickUpListener CoinPickUpListeners = delegate { };

    private static CoinManager? s_Instance;

    static CoinManager()
    {
        StaticState.RegisterClassEvents(typeof(CoinManager));
        StaticState.Register(static () => s_Instance = null);
    }

    public static CoinManager Instance => s_Instance ??= new CoinManager();

    /// <summary>The stored balance, read and written through the storage manager.</summary>
    public int CoinCount
    {
        get => StorageManager.Instance.CoinCount;
        set => StorageManager.Instance.CoinCount = value;
    }

    /// <summary>Adds (or, when negative, spends) coins; the stored value is written at once.</summary>
    public void AddCoin(int i_Value)
    {
        // saturates: a balance near the top of the range (an edited store) must not wrap round to a debt
        int before = CoinCount;
        int count = (int)Math.Clamp((long)before + i_Value, int.MinValue, int.MaxValue);
        CoinCount = count;
        CoinAnalytics.Report(count, (long)count - before);
        CoinPickUpListeners(count, i_Value);
    }

    public void CoinPickUp() => AddCoin(1);
}
