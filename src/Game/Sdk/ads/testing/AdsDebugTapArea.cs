using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>The hidden tap area of the test panel: it takes taps only while the panel may open, so it never steals a
/// tap from the game's own buttons beneath it otherwise.</summary>
public sealed class AdsDebugTapArea : Component
{
    public Image? Area;

    protected override void Update()
    {
        if (Area is not null) Area.RaycastTarget = AdsDebugButtons.CanOpen;
    }
}
