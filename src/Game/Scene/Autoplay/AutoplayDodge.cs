using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// The enemies' bullets in flight, as a player sees them coming: the bot keeps those fired since it started and
/// tells how soon the first that will pass through the player's body arrives. A player in cover is not hit, so this
/// says when to duck and when it is safe to rise again.
/// </summary>
public sealed class AutoplayDodge : IDisposable
{
    /// <summary>How near the body's centre line a bullet must pass to count as a hit.</summary>
    public const float k_HitRadius = 1.2f;
    /// <summary>Height of the body's centre above the player's feet.</summary>
    public const float k_BodyHeight = 1.2f;

    private readonly List<Bullet> m_Bullets = [];

    public AutoplayDodge() => WeaponBase.ShootListeners += onShoot;

    public void Dispose() => WeaponBase.ShootListeners -= onShoot;

    private void onShoot(WeaponBase i_Weapon, CharacterBase? i_Shooter, BulletCharacter i_Bullet)
    {
        if (i_Shooter is { TypeCharacter: CharacterBase.eTypeCharacter.Player } || m_Bullets.Contains(i_Bullet)) return;
        m_Bullets.Add(i_Bullet);
    }

    /// <summary>Seconds until the first enemy bullet on course for <paramref name="i_Player"/> reaches it; infinite when none is.</summary>
    public float SecondsToNextHit(CharacterPlayer i_Player)
    {
        ArgumentNullException.ThrowIfNull(i_Player);
        Vector3 body = i_Player.Transform.Position + new Vector3(0f, k_BodyHeight, 0f);
        float soonest = float.PositiveInfinity;
        for (int i = m_Bullets.Count - 1; i >= 0; i--)
        {
            var b = m_Bullets[i];
            // a bullet that has ended (or gone back to its pool, perhaps to be fired by the player next) is forgotten
            if (!b.IsAlive() || !b.SceneObject.ActiveInHierarchy || !b.m_IsWork || b.m_CharacterType == CharacterBase.eTypeCharacter.Player)
            {
                m_Bullets.RemoveAt(i);
                continue;
            }
            float t = SecondsToReach(b.Transform.Position, b.Transform.Forward, b.m_Velocity, body);
            if (t < soonest) soonest = t;
        }
        return soonest;
    }

    /// <summary>When a bullet at <paramref name="i_From"/> flying along <paramref name="i_Forward"/> passes within the hit radius of <paramref name="i_Body"/>; infinite when it never does.</summary>
    public static float SecondsToReach(Vector3 i_From, Vector3 i_Forward, float i_Speed, Vector3 i_Body)
    {
        if (!(i_Speed > 0f)) return float.PositiveInfinity;
        Vector3 to = i_Body - i_From;
        float along = Vector3.Dot(to, i_Forward);
        if (along < 0f) return float.PositiveInfinity;
        float miss = (to - i_Forward * along).Length();
        if (miss > k_HitRadius) return float.PositiveInfinity;
        return along / i_Speed;
    }
}
