using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>The common behaviour of the menu buttons: a press plays the interface's click sound.</summary>
public class ButtonBase : Component
{
    protected override void Start() => start();

    protected virtual void start() { }

    /// <summary>The click handler bound to the button in the scene.</summary>
    public virtual void Down() => PlayUIClickSound();

    /// <summary>The click through the scene's sound manager; a scene without one stays silent.</summary>
    protected static void PlayUIClickSound()
    {
        if (!SoundManager.IsInstanceNull) SoundManager.Instance.PlayUIClickSound();
    }

    /// <summary>The scene's sound manager, or null in a scene without one (never creates one).</summary>
    protected static SoundManager? Sound => SoundManager.IsInstanceNull ? null : SoundManager.Instance;
}
