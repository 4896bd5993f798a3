using QX.Engine;

namespace QX.Game.UI;

/// <summary>The common behaviour of the menu buttons: a press plays the interface's click sound.</summary>
public class ButtonBase : Component
{
    /// <summary>Plays the click sound; bound by the sound manager when it starts, empty until then.</summary>
    public static Action PlayUIClickSound = static () => { };

    static ButtonBase() => StaticState.Register(static () => PlayUIClickSound = static () => { });

    protected override void Start() => start();

    protected virtual void start() { }

    /// <summary>The click handler bound to the button in the scene.</summary>
    public virtual void Down() => PlayUIClickSound();
}
