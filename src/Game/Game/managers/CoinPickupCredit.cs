using QX.Engine;
using QX.Game.Objects;

namespace QX.Game.Managers;

/// <summary>
/// Credits every picked-up coin at once. This is where the flying coin icons start: the coin interface listens to
/// the same pickups, flies an icon from <see cref="Gem.IconSpawnPosition"/> to the counter and credits on arrival,
/// and it takes this component's place in the scene.
/// </summary>
public class CoinPickupCredit : Component
{
    protected override void OnEnable() => Gem.PickupListeners += pickupCallback;

    protected override void OnDisable() => Gem.PickupListeners -= pickupCallback;

    private void pickupCallback(Gem i_Gem) => CoinManager.Instance.AddCoin(i_Gem.Count);
}
