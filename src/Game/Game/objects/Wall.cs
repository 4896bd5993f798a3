using System.Numerics;
using QX.Engine;

namespace QX.Game.Objects;

/// <summary>
/// Cover at a path point or beside an enemy. Its size decides the cover pose; the cover transforms say where the
/// player and an enemy stand behind it.
/// </summary>
public class Wall : Component
{
    /// <summary>Above this height a wall is high cover.</summary>
    public const float k_HighWallHeight = 1.01f;

    public Transform? m_Size;
    public Transform? m_CoverPosition;
    public Transform? m_CoverPositionEnemy;

    public Vector3 Size
    {
        get => m_Size?.LocalScale ?? Vector3.Zero;
        set { if (m_Size is not null) m_Size.LocalScale = value; }
    }

    public bool IsHigh => Size.Y > k_HighWallHeight;

    public float CoverPositionZ => (m_CoverPosition ?? Transform).Position.Z;
    public float CoverPositionEnemyZ => (m_CoverPositionEnemy ?? Transform).Position.Z;

    public bool IsRightPoint(Vector3 i_Position) => Transform.Position.X < i_Position.X;
}
