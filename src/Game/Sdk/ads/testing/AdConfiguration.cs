namespace OmbrixSDKSlim;

/// <summary>One advertised game: its store ids and the still that stands for its video.</summary>
public sealed class AdConfiguration
{
    public bool IOS;
    public string IOSAppID = "";
    public bool Android;
    public string AndroidAppID = "";
    /// <summary>The name of the poster still shown on the video surface.</summary>
    public string VideoClip = "";
}
