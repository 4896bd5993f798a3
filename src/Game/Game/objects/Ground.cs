using System.Numerics;
using QX.Engine;

namespace QX.Game.Objects;

/// <summary>The level's floor: its renderer, and a transform whose local scale is its size.</summary>
public class Ground : Component
{
    public MeshRenderer? m_Renderer;
    public Transform? m_Size;

    public float SizeX
    {
        get => m_Size?.LocalScale.X ?? 0f;
        set { if (m_Size is not null) m_Size.LocalScale = m_Size.LocalScale with { X = value }; }
    }

    public float SizeZ
    {
        get => m_Size?.LocalScale.Z ?? 0f;
        set { if (m_Size is not null) m_Size.LocalScale = m_Size.LocalScale with { Z = value }; }
    }

    public Vector3 Size => m_Size?.LocalScale ?? Vector3.Zero;
}
