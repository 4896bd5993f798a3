using OmbrixSDKSlim;

namespace QX.Game.Cameras;

/// <summary>The holder that carries the player's gun in the first-person view.</summary>
public class AimWeapon : Singleton<AimWeapon>;
