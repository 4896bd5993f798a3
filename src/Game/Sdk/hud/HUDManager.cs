using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The interface's full-screen input button: its press and release reach the input manager.
/// </summary>
public class HUDManager : Singleton<HUDManager>
{
    public const string k_InputName = "Input";

    /// <summary>The full-screen button; <see cref="SetRefs"/> finds it as the descendant named "Input".</summary>
    public Button? InputButton;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!InputButton.IsAlive()) return;
        InputButton.OnPointerDownEvent.AddListener(inputDown);
        InputButton.OnPointerUpEvent.AddListener(inputUp);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!InputButton.IsAlive()) return;
        InputButton.OnPointerDownEvent.RemoveListener(inputDown);
        InputButton.OnPointerUpEvent.RemoveListener(inputUp);
    }

    public void InputDown() => InputManager.Instance.InputDown();

    public void InputUp() => InputManager.Instance.InputUp();

    public void SetRefs()
    {
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(true))
            if (button.SceneObject.Name == k_InputName)
            {
                InputButton = button;
                return;
            }
    }

    private void inputDown(PointerEventData i_Data) => InputDown();

    private void inputUp(PointerEventData i_Data) => InputUp();
}
