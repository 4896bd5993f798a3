using OmbrixSDKSlim;
using QX.Game.Extensions;

namespace QX.Game.Cameras;

/// <summary>The holder that carries the player's gun in the first-person view; a game reset empties it.</summary>
public class AimWeapon : Singleton<AimWeapon>
{
    private bool m_IsSubscribed;

    protected override void Start()
    {
        base.Start();
        GameManagerBase.OnGameReset += gameReset;
        m_IsSubscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!m_IsSubscribed) return;
        GameManagerBase.OnGameReset -= gameReset;
        m_IsSubscribed = false;
    }

    // a gun still held here when the level was reset belongs to the level that is gone
    private void gameReset() => Transform.RemoveAllChild();
}
