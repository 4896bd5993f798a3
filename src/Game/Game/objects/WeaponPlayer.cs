using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.Objects;

/// <summary>The player's gun follows the gun skin chosen in the store.</summary>
public class WeaponPlayer : Component
{
    public WeaponBase? m_Weapon;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateSkin();
        SkinsGunData.UpdatedListeners += UpdateSkin;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SkinsGunData.UpdatedListeners -= UpdateSkin;
    }

    /// <summary>Shows the worn gun skin on the player's gun.</summary>
    public void UpdateSkin()
    {
        if (m_Weapon.IsAlive()) m_Weapon.SetSkinName(WornGunName());
    }

    /// <summary>The catalogue's worn gun; without a catalogue (a bare test scene), the choice stored where the catalogue keeps it.</summary>
    private static string WornGunName() => GameConfig.Instance?.SkinsData is { } skins
        ? skins.GunName
        : SkinsData.Store.GetString(StorageKeys.k_GunSkinName, "");
}
