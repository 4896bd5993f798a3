using QX.Engine;

namespace QX.Game.Objects;

/// <summary>A loose coin the player collects by touching it.</summary>
public class Gem : Component
{
    public bool m_CanPickup = true;
    public int m_Count = 1;

    public int Count => m_Count;
}
