using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.SceneContent;

namespace QX.Game.Objects;

/// <summary>
/// The laser of an enemy gun: finds the nearest opponent that can be hit in the line of fire, or the ground that
/// hides it, and draws the line up to that point, in its own colour while it has an opponent.
/// </summary>
public class WeaponAimRay : Component
{
    private const float k_MaxDistance = 999f;
    private const float k_NoHitLength = 200f;

    /// <summary>The result of the last cast.</summary>
    public sealed class AimResultData
    {
        public RaycastHit Hit;
        public CharacterBase? Character;
        public bool HaveHit;

        public void Clear()
        {
            Hit = default;
            Character = null;
            HaveHit = false;
        }
    }

    /// <summary>The line's authored colour, remembered the first time.</summary>
    public sealed class DefaultColorData
    {
        public Color Color;
        public bool m_WasInit;

        public void Init(Color i_Color)
        {
            if (m_WasInit) return;
            Color = i_Color;
            m_WasInit = true;
        }
    }

    // room for what one ray passes through, made with the ray rather than in its first look
    private readonly List<RaycastHit> m_Hits = new(16);

    public LineRenderer? m_LineRenderer;
    public Color m_NoTarget = new(1f, 0.35f, 0.3f, 0.35f);
    public int m_LayerMask;
    public CharacterBase? m_Character;
    public AimResultData m_AimResultData = new();
    public DefaultColorData m_DefaultColorData = new();

    public CharacterBase? AimCharacterTarget => m_AimResultData.Character;

    protected override void Start()
    {
        base.Start();
        m_LayerMask = SceneNames.GetMask(eLayers.Character, eLayers.Ground);
        m_Character = GetComponentInParent<CharacterBase>(true);
    }

    /// <summary>Casts the ray and redraws the line; its owner calls it after every frame.</summary>
    public void UpdateRay()
    {
        if (m_LayerMask == 0) m_LayerMask = SceneNames.GetMask(eLayers.Character, eLayers.Ground);
        Vector3 origin = Transform.Position;
        Vector3 direction = Transform.Forward;
        Scene.Physics.RaycastAll(origin, direction, k_MaxDistance, m_LayerMask, m_Hits, QueryTriggerInteraction.Ignore);
        m_AimResultData.Clear();
        float nearest = float.MaxValue;
        for (int i = 0; i < m_Hits.Count; i++)
        {
            var hit = m_Hits[i];
            // trigger volumes (pickups, blast spheres) never stop the ray, whatever the query's own rule
            if (hit.Collider.IsTrigger) continue;
            var opponent = Opponent(hit);
            if (opponent is null && !hit.Collider.CompareTag(SceneNames.TagGround)) continue;
            float distance = Vector3.DistanceSquared(origin, hit.Point);
            if (distance >= nearest) continue;
            nearest = distance;
            m_AimResultData.Hit = hit;
            m_AimResultData.Character = opponent;
            m_AimResultData.HaveHit = true;
        }
        drawLine(origin, direction);
    }

    /// <summary>The living opponent that can be hit now whose body the hit collider belongs to.</summary>
    private CharacterBase? Opponent(in RaycastHit i_Hit)
    {
        var body = i_Hit.Body;
        if (body is null || !body.CompareTag(SceneNames.TagCharacter)) return null;
        var character = body.GetComponent<CharacterBase>();
        if (character is null || character.IsDie || !character.IsCanGetHit) return null;
        if (m_Character is not null && character.TypeCharacter == m_Character.TypeCharacter) return null;
        return character;
    }

    private void drawLine(Vector3 i_Origin, Vector3 i_Direction)
    {
        if (!m_LineRenderer.IsAlive()) return;
        Vector3 end = m_AimResultData.HaveHit ? m_AimResultData.Hit.Point : i_Origin + i_Direction * k_NoHitLength;
        m_LineRenderer.SetPosition(0, i_Origin);
        m_LineRenderer.SetPosition(1, end);
        m_DefaultColorData.Init(m_LineRenderer.StartColor);
        m_LineRenderer.Color = m_AimResultData.Character is not null ? m_DefaultColorData.Color : m_NoTarget;
    }
}
