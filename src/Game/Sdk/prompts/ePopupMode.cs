namespace OmbrixSDKSlim;

/// <summary>When the rate-us prompt may open.</summary>
public enum ePopupMode
{
    LevelLoad = 1,
    LevelComplete = 2,
}
