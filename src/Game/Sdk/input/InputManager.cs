using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// Developer keys of the running game: Shift+R resets the level, R the game, E goes to the next level and Q to the
/// previous one. Inert unless the developer switch of a development build is on, and while the game is paused.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.InputManager)]
public class InputManager : Singleton<InputManager>
{
    public void InputDown() { }

    public void InputUp() { }

    protected override void Update()
    {
        if (!DeveloperSettings.DebugMode) return;
        // a paused game stands still for every input, the developer's too
        if (!GameManager.IsInstanceNull && GameManager.Instance.IsPauseHeld) return;
        var input = Scene.Input;
        // each check stands alone, so several keys pressed in one frame all act, in this order
        if (input.GetKey(Key.LeftShift) && input.GetKeyDown(Key.R)) GameManager.Instance.ResetLevel();
        else if (input.GetKeyDown(Key.R)) GameManager.Instance.ResetGame();
        if (input.GetKeyDown(Key.E))
        {
            StorageManager.Instance.CurrentLevel += 1;
            GameManager.Instance.ResetGame();
        }
        if (input.GetKeyDown(Key.Q))
        {
            var storage = StorageManager.Instance;
            storage.CurrentLevel = Math.Max(storage.CurrentLevel - 1, 1);
            GameManager.Instance.ResetGame();
        }
    }
}
