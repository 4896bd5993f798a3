using System.Numerics;
using QX.Engine;

namespace QX.Game.Objects;

/// <summary>Turns its object about its local up axis at a steady rate (a coin on show).</summary>
public class SpinAnimation : Component
{
    /// <summary>Degrees per second.</summary>
    public float m_Speed = 180f;

    protected override void Update()
    {
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_Speed * MathX.Deg2Rad * Time.DeltaTime);
    }
}
