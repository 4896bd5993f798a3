using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Objects;

/// <summary>The player's gun follows the gun skin chosen in the store.</summary>
public class WeaponPlayer : Component
{
    /// <summary>
    /// Where the worn gun skin's name comes from and who says it changed. Until the gun skin catalogue installs itself
    /// here, the name is read from the player's stored choice.
    /// </summary>
    public static class GunSkinSource
    {
        public delegate void UpdatedListener();

        /// <summary>Raised when the worn gun skin changes.</summary>
        public static event UpdatedListener UpdatedListeners = delegate { };

        public static Func<Scene, string> GunName = StoredName;

        static GunSkinSource()
        {
            StaticState.RegisterClassEvents(typeof(GunSkinSource));
            StaticState.Register(static () => GunName = StoredName);
        }

        public static void RaiseUpdated() => UpdatedListeners();

        private static string StoredName(Scene i_Scene) => i_Scene.Preferences.GetString(StorageKeys.k_GunSkinName, "");
    }

    public WeaponBase? m_Weapon;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateSkin();
        GunSkinSource.UpdatedListeners += UpdateSkin;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GunSkinSource.UpdatedListeners -= UpdateSkin;
    }

    /// <summary>Shows the worn gun skin on the player's gun.</summary>
    public void UpdateSkin()
    {
        if (m_Weapon.IsAlive()) m_Weapon.SetSkinName(GunSkinSource.GunName(Scene));
    }
}
