using OmbrixSDKSlim;
using OmbrixSDKSlim.MenuManagerV1;
using QX.Engine;

/// <summary>The tap-to-start screen: while it is up, the first click on its button starts the level and closes it.</summary>
public class Screen_Welcome : MenuScreenBase
{
    public Button? TapToStart;

    protected override void OnEnable()
    {
        base.OnEnable();
        TapToStart?.OnClick.AddListener(tapToStartClicked);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        TapToStart?.OnClick.RemoveAllListeners();
    }

    private void tapToStartClicked()
    {
        GameManager.Instance.LevelStarted();
        Close();
    }
}
