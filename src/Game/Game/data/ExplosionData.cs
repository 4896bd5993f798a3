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

    /// <summary>A blast that pushes: a radius and both force bounds above zero.</summary>
    [JsonIgnore] public bool IsRightValues => m_Radius > 0f && m_Force.Min > 0f && m_Force.Max > 0f;

    /// <summary>Frees the body into the level (on, dynamic, under the level root) and, with a radius, blows it from the position.</summary>
    public void Explosion(PhysicsBody? i_Body, Vector3 i_Position)
    {
        if (!Release(i_Body)) return;
        if (m_Radius > 0f) i_Body.AddExplosionForce(m_Force.Value, i_Position, m_Radius, m_UpModiefer);
    }

    /// <summary>The same for each body in order (loose pieces: each takes a blast of its own).</summary>
    public void Explosion(IReadOnlyList<PhysicsBody?> i_Bodies, Vector3 i_Position)
    {
        ArgumentNullException.ThrowIfNull(i_Bodies);
        for (int i = 0; i < i_Bodies.Count; i++) Explosion(i_Bodies[i], i_Position);
    }

    /// <summary>
    /// Frees jointed bodies that make one object (a ragdoll) and blows them as one: a single strength is drawn and
    /// each body takes its share by mass, so the parts fly off together rather than the light ones being torn away.
    /// </summary>
    public void ExplosionConnected(IReadOnlyList<PhysicsBody?> i_Bodies, Vector3 i_Position)
    {
        ArgumentNullException.ThrowIfNull(i_Bodies);
        PhysicsWorld? world = null;
        for (int i = 0; i < i_Bodies.Count; i++)
            if (Release(i_Bodies[i])) world ??= i_Bodies[i]!.Scene.Physics;
        if (!(m_Radius > 0f)) return;
        // a ragdoll moves as one body of its whole mass: the engine shares one blast by mass across jointed parts
        world?.AddExplosionForce(i_Bodies, m_Force.Value, i_Position, m_Radius, m_UpModiefer);
    }

    /// <summary>Switches the body on, makes it dynamic and moves it under the level root; false when it is gone.</summary>
    private static bool Release([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] PhysicsBody? i_Body)
    {
        if (!i_Body.IsAlive()) return false;
        i_Body.SceneObject.SetActive(true);
        i_Body.BodyType = PhysicsBodyType.Dynamic;
        if (LevelSpawner.Root is { } root && i_Body.Transform.Parent != root) i_Body.Transform.SetParent(root, true);
        return true;
    }
}
