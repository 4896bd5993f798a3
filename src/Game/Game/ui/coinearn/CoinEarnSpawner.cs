/*
 * Answers a gem pickup with a pooled icon spawned under this object, set over the gem's place on
 * screen and sent flying; the icon itself adds the coins when it lands.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Objects;

namespace QX.Game.UI.CoinEarn;

/// <summary>Where picked-up coins fly to: each pickup starts an icon at the coin's place on screen, flying here.</summary>
public class CoinEarnSpawner : Component
{
    protected override void Start()
    {
        base.Start();
        Gem.PickupListeners += pickupCallback;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Gem.PickupListeners -= pickupCallback;
    }

    private void pickupCallback(Gem i_Gem)
    {
        // The handler stays subscribed while this object is hidden, so a pickup then starts no
        // icon and adds no coins from here.
        if (!SceneObject.ActiveInHierarchy || !i_Gem.IsAlive()) return;
        var data = GameConfigDev.Instance?.CoinEarn;
        var camera = Camera.FindMain(Scene);
        if (data?.Template is null || !camera.IsAlive()) return;
        var icon = TemplatePool.Spawn(data.Template, Scene, null, Transform, Transform.Position, Quaternion.Identity).GetComponent<CoinEarnIcon>()
            ?? throw new InvalidOperationException($"coin flight template '{data.Template.Name}' has no {nameof(CoinEarnIcon)} on its root");
        // The icon is placed before Init, because the flight starts from wherever it stands at
        // that call.
        var root = icon.RootRectTransform ?? icon.SceneObject.RectTransform!;
        root.SetScreenPositionFromWorld(camera, i_Gem.IconSpawnPosition);
        icon.Init(i_Gem.Count, data.TimePickup.Value);
    }
}
