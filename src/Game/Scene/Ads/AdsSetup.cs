/*
 * Builds the ad adapter's object tree under the ads manager, format children first and the adapter
 * component after them, and returns the adapter with its references set.
 */
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>The mediation adapter under the ads manager: the adapter object with one child per ad format.</summary>
public static class AdsSetup
{
    public static MAXMediation Build(AdsManager i_AdsManager)
    {
        ArgumentNullException.ThrowIfNull(i_AdsManager);
        var scene = i_AdsManager.Scene;
        var adapterObject = new SceneObject(scene, nameof(MAXMediation), i_AdsManager.Transform);
        new SceneObject(scene, nameof(MAXBanner), adapterObject.Transform).AddComponent<MAXBanner>();
        new SceneObject(scene, nameof(MAXInterstitial), adapterObject.Transform).AddComponent<MAXInterstitial>();
        new SceneObject(scene, nameof(MAXRewardVideo), adapterObject.Transform).AddComponent<MAXRewardVideo>();
        var adapter = adapterObject.AddComponent<MAXMediation>();
        // Called last, when the banner, interstitial and reward video objects already stand under
        // the adapter.
        adapter.SetRefs();
        return adapter;
    }
}
