using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>
/// The aiming mark at the centre of the screen: shown only in the aim pose, in its hit look while an enemy or a
/// shootable target lies under it, and the source of the world point under the screen centre that shots are fired at.
/// </summary>
public partial class Crosshair : Component
{
    public const float k_MaxDistance = 999f;
    /// <summary>How far along the centre ray the hit point lies when the ray meets nothing.</summary>
    public const float k_NoHitDistance = 25f;

    private static readonly Vector2 s_ScreenCentre = new(0.5f, 0.5f);

    /// <summary>The crosshair image, centred on the screen.</summary>
    public Image? m_Icon;

    /// <summary>Layers the centre ray can hit: "Character", "Ground" and "Target".</summary>
    public int m_LayerMask;

    private readonly List<RaycastHit> m_Hits = [];

    private static CrosshairData? Data => GameConfig.Instance?.InputData.CrosshairData;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_LayerMask = Layers.GetMask(nameof(eLayers.Character), nameof(eLayers.Ground), nameof(eLayers.Target));
        if (m_Icon.IsAlive())
        {
            if (Data is { } data) m_Icon.Sprite = data.NormalSprite;
            showIcon(false);
        }
        CharacterPlayer.StateUpdatedListeners += playerStateUpdated;
        GameManagerBase.OnGameReset += gameResetCallback;
        CharacterBase.DieListeners += characterDieCallback;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CharacterPlayer.StateUpdatedListeners -= playerStateUpdated;
        GameManagerBase.OnGameReset -= gameResetCallback;
        CharacterBase.DieListeners -= characterDieCallback;
    }

    /// <summary>Whether the icon is on screen (the player is in the aim pose).</summary>
    public bool IsShown => m_Icon.IsAlive() && m_Icon.IsActiveAndEnabled;

    /// <summary>Whether the icon shows its hit look this frame.</summary>
    public bool IsHitLook { get; private set; }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!IsShown) return;
        var data = Data;
        bool hitLook = TryHit(out var hit) && IsHittable(hit);
        IsHitLook = hitLook;
        if (data is null) return;
        m_Icon!.Color = hitLook ? data.Hit : data.NormalColor;
        m_Icon.Sprite = hitLook ? data.HitSprite : data.NormalSprite;
    }

    /// <summary>The nearest accepted hit under the screen centre, or the point 25 units along the centre ray.</summary>
    public virtual Vector3 GetHitPoint()
    {
        if (TryHit(out var hit)) return hit.Point;
        var camera = Camera.Main;
        if (camera is null) return Transform.Position;
        return camera.ViewportPointToRay(s_ScreenCentre).GetPoint(k_NoHitDistance);
    }

    /// <summary>
    /// The nearest hit of the main camera's centre ray that is not the player's own body. Trigger volumes (a barrel's
    /// blast sphere, pickups, the bullet triggers beside targets' solid colliders) are not hits.
    /// </summary>
    public bool TryHit(out RaycastHit o_Hit)
    {
        o_Hit = default;
        var camera = Camera.Main;
        if (camera is null) return false;
        if (m_LayerMask == 0) m_LayerMask = Layers.GetMask(nameof(eLayers.Character), nameof(eLayers.Ground), nameof(eLayers.Target));
        var ray = camera.ViewportPointToRay(s_ScreenCentre);
        Scene.Physics.RaycastAll(ray.Origin, ray.Direction, k_MaxDistance, m_LayerMask, m_Hits, QueryTriggerInteraction.Ignore);
        bool found = false;
        float nearest = float.MaxValue;
        for (int i = 0; i < m_Hits.Count; i++)
        {
            var hit = m_Hits[i];
            if (IsOwnBody(hit)) continue;
            float distance = Vector3.DistanceSquared(ray.Origin, hit.Point);
            if (distance >= nearest) continue;
            nearest = distance;
            o_Hit = hit;
            found = true;
        }
        m_Hits.Clear();
        return found;
    }

    private static bool IsOwnBody(in RaycastHit i_Hit)
    {
        var body = i_Hit.Body;
        if (body is null || !body.CompareTag(nameof(eTags.Character))) return false;
        if (i_Hit.Collider.CompareTag(nameof(eTags.Ground)) || i_Hit.Collider.CompareTag(nameof(eTags.Target))) return false;
        return body.GetComponent<CharacterBase>() is { IsMainPlayer: true };
    }

    /// <summary>An enemy's body, or anything else tagged "Target"; a hostage's body, the ground and walls are not.</summary>
    private static bool IsHittable(in RaycastHit i_Hit)
    {
        var body = i_Hit.Body;
        if (body is not null && body.CompareTag(nameof(eTags.Character)))
            return body.GetComponent<CharacterBase>() is { TypeCharacter: CharacterBase.eTypeCharacter.Enemy };
        return i_Hit.Collider.CompareTag(nameof(eTags.Target));
    }

    private void playerStateUpdated(CharacterPlayer i_CharacterPlayer, CharacterPlayer.eState i_StateNew, CharacterPlayer.eState i_StateOld)
    {
        if (!m_Icon.IsAlive()) return;
        showIcon(i_StateNew == CharacterPlayer.eState.Aim);
        if (Data is { } data) m_Icon.RectTransform.SizeDelta = new Vector2(data.Size);
        Scene.Tweens.KillTarget(m_Icon);
        Scene.Tweens.KillTarget(m_Icon.RectTransform);
    }

    // a reset removes the aiming player, and a death ends its aim, without a last state change: the icon goes with it
    private void gameResetCallback()
    {
        if (m_Icon.IsAlive()) showIcon(false);
    }

    private void characterDieCallback(CharacterBase i_CharacterVictim, CharacterBase.DamageData i_DamageData)
    {
        if (i_CharacterVictim.IsMainPlayer) gameResetCallback();
    }

    /// <summary>Switches the icon's object (and any outline under it) on or off; an icon on this very object only draws or not.</summary>
    private void showIcon(bool i_Show)
    {
        if (!i_Show) IsHitLook = false;
        if (m_Icon!.SceneObject == SceneObject) m_Icon.Enabled = i_Show;
        else m_Icon.SceneObject.SetActive(i_Show);
    }
}
