using QX.Engine;

namespace OmbrixSDKSlim.MenuManagerV1;

/// <summary>
/// A full-screen layer with an open and a close pipeline that reports its start and end to the screen registry;
/// subclasses replace the animation steps.
/// </summary>
public class MenuScreenBase : Component
{
    /// <summary>A game reset switches the screen's object off when set, on when not.</summary>
    public bool HideOnReset = true;

    protected override void Awake() { }
    protected override void Start() { }
    protected override void OnEnable() { }
    protected override void OnDisable() { }

    public virtual void Open() => OnScreenOpenStart();

    public virtual void OnScreenOpenStart()
    {
        manager()?.OnMenu_ScreenOpenStart(this);
        OpenAnim();
    }

    public virtual void OpenAnim()
    {
        SceneObject.SetActive(true);
        OnScreenOpenEnd();
    }

    public virtual void OnScreenOpenEnd() => manager()?.OnMenu_ScreenOpenEnd(this);

    public virtual void Close() => OnScreenCloseStart();

    public virtual void OnScreenCloseStart()
    {
        manager()?.OnMenu_ScreenCloseStart(this);
        CloseAnim();
    }

    public virtual void CloseAnim()
    {
        SceneObject.SetActive(false);
        OnScreenCloseEnd();
    }

    public virtual void OnScreenCloseEnd() => manager()?.OnMenu_ScreenCloseEnd(this);

    /// <summary>Authoring button; a scene component only exists while the game runs, so it opens at once.</summary>
    public virtual void OpenDebug() => Open();

    public virtual void CloseDebug() => Close();

    private static MenuManagerBase? manager() => Scene.Active is null ? null : MenuManagerBase.Instance;
}
