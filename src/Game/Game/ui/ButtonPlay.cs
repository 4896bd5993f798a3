using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>Starts the level the moment the pointer goes down on it, without a click sound.</summary>
public class ButtonPlay : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => GameManager.Instance.LevelStarted();
}
