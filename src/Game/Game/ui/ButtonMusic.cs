namespace QX.Game.UI;

/// <summary>Switches the music on and off.</summary>
public class ButtonMusic : ButtonAudioBase
{
    protected override bool IsMuted => Sound?.IsMusicMuted ?? false;

    public override void Down()
    {
        Sound?.ToggleMusicMute();
        updateState(IsMuted);
        base.Down();
    }
}
