namespace OmbrixSDKSlim;

/// <summary>Opens addresses in the platform's browser or store app; the desktop host installs the real opener.</summary>
public static class UrlOpener
{
    public static Action<string> Handler { get; set; } = static _ => { };

    public static void Open(string i_Url) => Handler(i_Url);
}
