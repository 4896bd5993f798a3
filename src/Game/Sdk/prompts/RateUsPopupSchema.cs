using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>One look of the rate-us prompt: its backgrounds, the lit and unlit star, and the "yes" button.</summary>
public sealed class RateUsPopupSchema
{
    public string Name = "";
    public Sprite? PanelBg;
    public Sprite? TitleBg;
    public Color TitleTextColor = Color.White;
    public Sprite? StarOn;
    public Sprite? StarOff;
    public Sprite? YesButtonBg;
    public Color YesButtonTextColor = Color.White;
}
