/*
 * Drives one map icon through its sprite and three optional marker objects. No kind or flag is
 * stored: Type is worked out from the sprite on show, and Current, Boss and Gift from whether
 * their markers are switched on. Missing or destroyed parts are skipped, so a flag without a
 * marker reads false even after being set to true.
 */
using OmbrixSDKSlim.Animation;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>One level on the level map: a sprite by the level's kind, and markers for the current, boss and gift levels.</summary>
public class MiniMapLevelIcon : Component
{
    public enum eType
    {
        Done = 0,
        Current = 1,
        Next = 2,
        Boss = 3,
        Gift = 4,
    }

    public sealed class SpriteData
    {
        public eType Type;
        public Sprite? Sprite;
    }

    public Image? m_Icon;
    public SpriteData[] m_Sprites = [];
    public ScaleAnimation? m_Scaler;
    public SceneObject? m_Current;
    public SceneObject? m_Boss;
    public SceneObject? m_Gift;

    /// <summary>The kind whose sprite is shown (<see cref="eType.Done"/> when none matches); setting shows that kind's sprite.</summary>
    public eType Type
    {
        get
        {
            if (!m_Icon.IsAlive() || m_Icon.Sprite is null) return eType.Done;
            // Entries are searched in order, so when two kinds share a sprite the earlier one is
            // returned.
            foreach (var entry in m_Sprites)
                if (entry.Sprite == m_Icon.Sprite) return entry.Type;
            return eType.Done;
        }
        set
        {
            if (!m_Icon.IsAlive()) return;
            // The first entry is the fallback: with sprites for Done and Next only, setting Gift
            // shows Done's sprite, and Type then reads Done.
            if (m_Sprites.Length > 0) m_Icon.Sprite = m_Sprites[0].Sprite;
            foreach (var entry in m_Sprites)
                if (entry.Type == value)
                {
                    m_Icon.Sprite = entry.Sprite;
                    break;
                }
            // Refits the image to the sprite just chosen, as sprites may differ in size.
            if (m_Icon.Sprite is not null) m_Icon.SetNativeSize();
        }
    }

    public bool Current { get => isOn(m_Current); set => setOn(m_Current, value); }
    public bool Boss { get => isOn(m_Boss); set => setOn(m_Boss, value); }
    public bool Gift { get => isOn(m_Gift); set => setOn(m_Gift, value); }

    public void StartScaleAnimation()
    {
        if (m_Scaler.IsAlive()) m_Scaler.Play();
    }

    public void StopScaleAnimation()
    {
        if (m_Scaler.IsAlive()) m_Scaler.Stop();
    }

    private static bool isOn(SceneObject? i_Marker) => i_Marker.IsAlive() && i_Marker.ActiveSelf;

    private static void setOn(SceneObject? i_Marker, bool i_On)
    {
        if (i_Marker.IsAlive()) i_Marker.SetActive(i_On);
    }
}
