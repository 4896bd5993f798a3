using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Objects;

namespace QX.Game.Cameras;

/// <summary>
/// Shakes the camera by offsetting its own transform in x and y, one shake at a time; a request only replaces a
/// running shake of lower priority. Shakes run on real time, so they finish while the game is paused.
/// The configured shakes follow barrel blasts and hits on the player.
/// </summary>
public partial class CameraShake : Component
{
    /// <summary>Seconds of shaking left.</summary>
    public float m_ShakeNow;
    /// <summary>Radius of the offset.</summary>
    public float m_ShakeAmount = 0.7f;
    public bool m_IsShake;
    /// <summary>Priority of the running shake.</summary>
    public int m_Priority;

    private static ShakesData? Shakes => GameConfig.Instance?.CameraData.Shakes;

    protected override void Start() => m_IsShake = false;

    protected override void OnEnable()
    {
        TargetBase.DieListeners += targetDieCallback;
        CharacterBase.DamageListeners += characterDamageCallback;
    }

    protected override void OnDisable()
    {
        TargetBase.DieListeners -= targetDieCallback;
        CharacterBase.DamageListeners -= characterDamageCallback;
    }

    /// <summary>Starts a shake unless it is switched off or a shake of the same or a higher priority is running.</summary>
    public void Shake(ShakeData? i_ShakeData)
    {
        if (i_ShakeData is not { IsWork: true }) return;
        if (m_IsShake && m_Priority >= i_ShakeData.Priority) return;
        m_ShakeNow = i_ShakeData.ShakeTime;
        m_ShakeAmount = i_ShakeData.ShakeAmount;
        m_Priority = i_ShakeData.Priority;
        m_IsShake = true;
    }

    /// <summary>The same request after <paramref name="i_Delay"/> seconds of real time (at once when not positive).</summary>
    public void Shake(ShakeData? i_ShakeData, float i_Delay)
    {
        if (i_Delay <= 0f)
        {
            Shake(i_ShakeData);
            return;
        }
        Scene.Tweens.DelayedCall(i_Delay, () => { if (Exists) Shake(i_ShakeData); }, realTime: true).SetTarget(Transform);
    }

    public void Shake(eEvent i_Event) => Shake(Shakes?.GetShakeData(i_Event));

    protected override void Update()
    {
        if (!m_IsShake) return;
        if (m_ShakeNow <= 0f)
        {
            m_IsShake = false;
            Transform.LocalPosition = Vector3.Zero;
            return;
        }
        var p = insideUnitCircle();
        Transform.LocalPosition = new Vector3(p.X * m_ShakeAmount, p.Y * m_ShakeAmount, 0f);
        m_ShakeNow -= Time.UnscaledDeltaTime;
    }

    /// <summary>A point drawn uniformly inside the unit circle.</summary>
    private static Vector2 insideUnitCircle()
    {
        var random = RandomSource.Shared;
        float r = MathF.Sqrt(random.Value);
        float a = random.Value * MathF.PI * 2f;
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    private void targetDieCallback(TargetBase i_TargetBase, TargetBase.DamageData i_DamageData)
    {
        if (i_TargetBase is Barrel) Shake(eEvent.BarrelExplosion);
    }

    private void characterDamageCallback(CharacterBase.DamageData i_DamageData, CharacterBase i_CharacterVictim, int i_Damage)
    {
        if (i_CharacterVictim.IsMainPlayer) Shake(eEvent.PlayerHit);
    }
}
