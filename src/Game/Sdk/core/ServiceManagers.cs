namespace OmbrixSDKSlim;

/// <summary>Plays numbered haptic patterns; the registry's switch and the player's setting gate it.</summary>
public class HapticManager : Singleton<HapticManager>;

/// <summary>Holds the rate-us prompt.</summary>
public class InteractionManager : Singleton<InteractionManager>;
