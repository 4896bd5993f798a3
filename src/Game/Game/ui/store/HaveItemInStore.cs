using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.UI;

/// <summary>
/// The marker that tells the player something in a store tab is affordable: shown while it works and the catalogue
/// of its kind has an item not owned whose price the coins cover. It follows the coins while on; hidden on request
/// until the next game reset.
/// </summary>
public sealed class HaveItemInStore : Component
{
    public enum eType
    {
        Skin = 0,
        Gun = 1,
    }

    public enum eState
    {
        Hide = 0,
        Works = 1,
    }

    public SceneObject? m_Root;
    public eType m_Type;
    public eState m_State = eState.Works;

    private bool m_IsSubscribedToReset;

    protected override void Awake()
    {
        base.Awake();
        // the reset brings the marker back even while it is switched off
        GameManagerBase.OnGameReset += gameResetCallback;
        m_IsSubscribedToReset = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_IsSubscribedToReset) GameManagerBase.OnGameReset -= gameResetCallback;
        m_IsSubscribedToReset = false;
    }

    protected override void Start()
    {
        base.Start();
        m_State = eState.Works;
        UpdateMarker();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        CoinManager.CoinPickUpListeners += coinPickUpCallback;
        // a purchase spends the coins before the item is owned: the marker looks again once it is
        SkinsPlayerData.SkinPlayerData.OpenedListeners += skinOpenedCallback;
        SkinsGunData.SkinGunData.OpenedListeners += gunOpenedCallback;
        UpdateMarker();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CoinManager.CoinPickUpListeners -= coinPickUpCallback;
        SkinsPlayerData.SkinPlayerData.OpenedListeners -= skinOpenedCallback;
        SkinsGunData.SkinGunData.OpenedListeners -= gunOpenedCallback;
    }

    private void skinOpenedCallback(SkinsPlayerData.SkinPlayerData i_SkinData) => UpdateMarker();

    private void gunOpenedCallback(SkinsGunData.SkinGunData i_SkinData) => UpdateMarker();

    public void SetHide()
    {
        m_State = eState.Hide;
        UpdateMarker();
    }

    private void gameResetCallback()
    {
        m_State = eState.Works;
        UpdateMarker();
    }

    private void coinPickUpCallback(int i_CoinCount, int i_CoinAdd) => UpdateMarker();

    public bool IsShown => m_State == eState.Works && isHaveToBuy();

    public void UpdateMarker()
    {
        if (m_Root.IsAlive()) m_Root.SetActive(IsShown);
    }

    private bool isHaveToBuy()
    {
        var skins = GameConfig.Instance?.SkinsData;
        if (skins is null) return false;
        return m_Type == eType.Skin ? skins.SkinsPlayer.IsHaveToBuy : skins.SkinsGun.IsHaveToBuy;
    }
}
