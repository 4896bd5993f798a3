using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Extensions;

/// <summary>A container whose children are removed at every game reset.</summary>
public class ClearInRestart : Component
{
    protected override void Start() => GameManagerBase.OnGameReset += gameResetCallback;

    protected override void OnDestroy() => GameManagerBase.OnGameReset -= gameResetCallback;

    private void gameResetCallback() => Transform.RemoveAllChild();
}
