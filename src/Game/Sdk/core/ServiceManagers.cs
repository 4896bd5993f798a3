namespace OmbrixSDKSlim;

/// <summary>Holds the rate-us prompt.</summary>
public class InteractionManager : Singleton<InteractionManager>;
