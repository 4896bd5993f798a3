using System.Numerics;
using System.Text.Json.Serialization;
using QX.Engine;
using QX.Game.Extensions;
using QX.Game.Managers;

namespace QX.Game.Data;

/// <summary>A physics blast: strength drawn anew for each body, a radius (≤ 0 pushes nothing) and an upward lift.</summary>
public sealed class ExplosionData
{
    [JsonInclude, JsonPropertyName("force")] public RangeValue m_Force = new();
    [JsonInclude, JsonPropertyName("radius")] public float m_Radius = -1f;
    [JsonInclude, JsonPropertyName("upModifier")] public float m_UpModiefer;

    [JsonIgnore] public bool IsRightValues => m_Radius > 0f && m_Force.Min > 0f && m_Force.Max > 0f;

    /// <summary>Frees the body into the level (on, dynamic, under the level root) and, with a radius, blows it from the position.</summary>
    public void Explosion(PhysicsBody? i_Body, Vector3 i_Position)
    {
        if (!i_Body.IsAlive()) return;
        i_Body.SceneObject.SetActive(true);
        i_Body.BodyType = PhysicsBodyType.Dynamic;
        if (LevelSpawner.Root is { } root) i_Body.Transform.SetParent(root, true);
        if (m_Radius > 0f) i_Body.AddExplosionForce(m_Force.Value, i_Position, m_Radius, m_UpModiefer);
    }

    public void Explosion(IReadOnlyList<PhysicsBody?> i_Bodies, Vector3 i_Position)
    {
        ArgumentNullException.ThrowIfNull(i_Bodies);
        for (int i = 0; i < i_Bodies.Count; i++) Explosion(i_Bodies[i], i_Position);
    }
}
