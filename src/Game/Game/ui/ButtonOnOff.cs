using QX.Engine;

namespace QX.Game.UI;

/// <summary>Shows or hides groups of objects: each object of the list flips its own switch.</summary>
public class ButtonOnOff : ButtonBase
{
    public List<SceneObject> m_Objects = [];

    public override void Down()
    {
        base.Down();
        foreach (var o in m_Objects)
            if (o.IsAlive()) o.SetActive(!o.ActiveSelf);
    }
}
