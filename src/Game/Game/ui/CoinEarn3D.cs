using QX.Engine;

namespace QX.Game.UI;

/// <summary>A coin model that shows one of its children, picked at random when it starts.</summary>
public class CoinEarn3D : Component
{
    protected override void Start()
    {
        base.Start();
        int count = Transform.ChildCount;
        if (count == 0) return;
        for (int i = 0; i < count; i++) Transform.GetChild(i).SceneObject.SetActive(false);
        Transform.GetChild(RandomSource.Shared.Range(0, count)).SceneObject.SetActive(true);
    }
}
