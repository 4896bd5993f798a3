namespace QX.Game.UI;

/// <summary>Switches the sound effects on and off; the click that follows is already heard under the new switch.</summary>
public class ButtonSound : ButtonAudioBase
{
    protected override bool IsMuted => Sound?.IsSFXMuted ?? false;

    public override void Down()
    {
        Sound?.ToggleSFXMute();
        updateState(IsMuted);
        base.Down();
    }

    /// <summary>Always shows the stored effects switch, whatever it is told.</summary>
    protected override void updateState(bool i_IsMute) => base.updateState(IsMuted);
}
